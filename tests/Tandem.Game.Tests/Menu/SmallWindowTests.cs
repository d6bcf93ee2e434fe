using Tandem.Game.Lives;
using Tandem.Game.Menu;
using Tandem.Game.Services;
using Tandem.Game.Songs;
using Tandem.Game.Tests.Support;
using Tandem.Tests.Shared;

namespace Tandem.Game.Tests.Menu;

/// <summary>The song menu's panels (and the video its no-lives panel offers) in the smallest window, where text
/// keeps a legible size and so takes more of the layout than at the reference size.</summary>
public sealed class SmallWindowTests : IDisposable
{
    private readonly TestGame _home = TestGame.ForSongList();

    public void Dispose() => _home.Dispose();

    [Theory]
    [InlineData(LivesPopup.PanelName, "LivesPopupInfo")]
    [InlineData(RemoveSongPopup.PanelName, "RemoveSongExtra")]
    // the rewarded video it offers
    [InlineData(AdOverlay.ObjectName, "AdLine")]
    [InlineData(AdOverlay.ObjectName, "AdFootnote")]
    public void APanelsSentenceIsShownWhole(string panel, string label)
    {
        File.WriteAllText(_home.CustomSongsPath, "mine\tMine\tMe\t60\tPlayCircle\n");
        GameStore.PlayerLives = 0;
        GameStore.PlayerLiveConsumedTime = _home.World.WallClock.Now;
        _home.Platform.Renderer = new MeasuringRenderer();
        _home.Input.ScreenWidth = 640;
        _home.Input.ScreenHeight = 360;
        _home.OpenHome();

        switch (panel)
        {
            case RemoveSongPopup.PanelName:
                _home.Entry("Mine").OnRemove();
                break;
            case AdOverlay.ObjectName:
                AdOverlay.Open(_home.World, rewarded: true, _ => { });
                break;
            default:
                _home.World.Panels.OpenOverlay(_home.World.Find(panel)!);
                break;
        }
        _home.Step(2);

        var text = _home.Text(label);
        Assert.True(text.IsShown);
        // wrapped, its lines break where blanks were
        Assert.Equal(text.Text, text.ShownText.Replace('\n', ' '));
    }
}
