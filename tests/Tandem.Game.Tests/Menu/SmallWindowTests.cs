using Tandem.Game.Lives;
using Tandem.Game.Menu;
using Tandem.Game.Songs;
using Tandem.Game.Tests.Support;

namespace Tandem.Game.Tests.Menu;

/// <summary>The song menu's panels in the smallest window, where text keeps a legible size and so takes more
/// of the layout than at the reference size.</summary>
public sealed class SmallWindowTests : IDisposable
{
    private readonly TestGame _home = TestGame.ForSongList();

    public void Dispose() => _home.Dispose();

    [Theory]
    [InlineData(LivesPopup.PanelName, "LivesPopupInfo")]
    [InlineData(RemoveSongPopup.PanelName, "RemoveSongExtra")]
    public void APanelsSentenceIsShownWhole(string panel, string label)
    {
        File.WriteAllText(_home.CustomSongsPath, "mine\tMine\tMe\t60\tPlayCircle\n");
        GameStore.PlayerLives = 0;
        GameStore.PlayerLiveConsumedTime = _home.World.WallClock.Now;
        _home.Platform.Renderer = new MeasuringRenderer();
        _home.Input.ScreenWidth = 640;
        _home.Input.ScreenHeight = 360;
        _home.OpenHome();

        if (panel == RemoveSongPopup.PanelName)
        {
            _home.Entry("Mine").OnRemove();
        }
        else
        {
            _home.World.Panels.OpenOverlay(_home.World.Find(panel)!);
        }
        _home.Step(2);

        var text = _home.Text(label);
        Assert.True(_home.World.Panels.IsOpen(_home.World.Find(panel)!));
        // wrapped, its lines break where blanks were
        Assert.Equal(text.Text, text.ShownText.Replace('\n', ' '));
    }
}
