using Tandem.Engine.Logging;
using Tandem.Game.Menu;
using Tandem.Game.Songs;

namespace Tandem.Game.Tests.Menu;

public sealed class PlayLaunchTests : IDisposable
{
    private readonly HomeFixture _home = new();

    public void Dispose() => _home.Dispose();

    [Fact]
    public void PlayByKeyGoesThroughTheEntryOfHome()
    {
        _home.Game.Load(PlayLaunch.Begin(_home.Game.World, "short_one"));

        _home.Game.StepUntil(() => _home.Game.World.Scenes.ActiveSceneName == "PlayDiamond");

        Assert.Equal(9, GameStore.PlayerLives);
        Assert.Equal("short_one", GameStore.SongToPlay.songKey);
        Assert.Contains(_home.Game.Logger.Lines, l => l.Text == "Copy Notes from the asset...");
    }

    [Fact]
    public void AnUnknownKeyStaysHomeAndSaysSo()
    {
        _home.Game.Load(PlayLaunch.Begin(_home.Game.World, "nobody_has_this"));
        _home.Game.World.StepFrames(5);

        Assert.Equal("Home", _home.Game.World.Scenes.ActiveSceneName);
        Assert.Contains(_home.Game.Logger.Lines, l => l.Level == LogLevel.Error && l.Text.EndsWith("nobody_has_this"));
        Assert.Equal(10, GameStore.PlayerLives);
    }
}
