using Tandem.Engine.Logging;
using Tandem.Game.Menu;
using Tandem.Game.Songs;
using Tandem.Game.Tests.Support;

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
        Assert.False(PlayLaunch.WasRefused(_home.Game.World));
    }

    [Fact]
    public void AnUnwatchedRunEndsWhenTheSongIsUnknown()
    {
        _home.Game.Load(PlayLaunch.Begin(_home.Game.World, "nobody_has_this", quitIfRefused: true));
        _home.Game.World.StepFrames(5);

        Assert.True(_home.Game.World.QuitRequested);
        Assert.True(PlayLaunch.WasRefused(_home.Game.World));
    }

    [Fact]
    public void AnUnwatchedRunEndsWhenNoLifeIsLeft()
    {
        GameStore.PlayerLives = 0;
        GameStore.PlayerLiveConsumedTime = _home.Game.Now;
        _home.Game.Load(PlayLaunch.Begin(_home.Game.World, "short_one", quitIfRefused: true));

        Assert.True(_home.Game.World.StepUntil(() => _home.Game.World.QuitRequested, 10));
        Assert.True(PlayLaunch.WasRefused(_home.Game.World));
        Assert.Contains(_home.Game.Logger.Lines, l => l.Text == "The song short_one could not be played");
    }

    [Fact]
    public void AnUnknownKeyStaysHomeAndSaysSo()
    {
        _home.Game.Load(PlayLaunch.Begin(_home.Game.World, "nobody_has_this"));
        _home.Game.World.StepFrames(5);

        Assert.Equal("Home", _home.Game.World.Scenes.ActiveSceneName);
        Assert.Contains(_home.Game.Logger.Lines, l => l.Level == LogLevel.Error && l.Text.EndsWith("nobody_has_this"));
        Assert.Equal(10, GameStore.PlayerLives);
        Assert.False(_home.Game.World.QuitRequested);
    }
}
