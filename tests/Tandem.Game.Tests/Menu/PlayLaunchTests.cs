/*
 * Starts a song by its key, without a click in the menu, and checks how a refusal ends.
 * PlayLaunch.Begin notes the request in the world and returns the scene to load; once Home is up,
 * the song's own entry plays it or the request is refused. With quitIfRefused a refusal also asks
 * the world to quit, and without it the game stays in Home.
 */
using Tandem.Engine.Logging;
using Tandem.Game.Menu;
using Tandem.Game.Songs;
using Tandem.Game.Tests.Support;

namespace Tandem.Game.Tests.Menu;

public sealed class PlayLaunchTests : IDisposable
{
    private readonly TestGame _home = TestGame.ForSongList();

    public void Dispose() => _home.Dispose();

    [Fact]
    public void PlayByKeyGoesThroughTheEntryOfHome()
    {
        _home.Load(PlayLaunch.Begin(_home.World, "short_one"));

        _home.StepUntil(() => _home.World.Scenes.ActiveSceneName == "PlayDiamond");

        // Starting by key costs a life as a click on Play does: 10 become 9.
        Assert.Equal(9, GameStore.PlayerLives);
        Assert.Equal("short_one", GameStore.SongToPlay.songKey);
        Assert.Contains(_home.Logger.Lines, l => l.Text == "Copy Notes from the asset...");
        Assert.False(PlayLaunch.WasRefused(_home.World));
    }

    [Fact]
    public void AnUnwatchedRunEndsWhenTheSongIsUnknown()
    {
        _home.ExpectError("No song in the list has the key nobody_has_this");
        _home.Load(PlayLaunch.Begin(_home.World, "nobody_has_this", quitIfRefused: true));
        _home.World.StepFrames(5);

        Assert.True(_home.World.QuitRequested);
        Assert.True(PlayLaunch.WasRefused(_home.World));
    }

    [Fact]
    public void AnUnwatchedRunEndsWhenNoLifeIsLeft()
    {
        GameStore.PlayerLives = 0;
        // The time is set to the game's present moment, so no waiting time has gone by that could
        // count towards a new life.
        GameStore.PlayerLiveConsumedTime = _home.Now;
        _home.ExpectError("The song short_one could not be played");
        _home.Load(PlayLaunch.Begin(_home.World, "short_one", quitIfRefused: true));

        // StepUntil returns whether the condition came true within the limit, so a run that never
        // quits fails here instead of hanging.
        Assert.True(_home.World.StepUntil(() => _home.World.QuitRequested, 10));
        Assert.True(PlayLaunch.WasRefused(_home.World));
        Assert.Contains(_home.Logger.Lines, l => l.Text == "The song short_one could not be played");
    }

    [Fact]
    public void AnUnknownKeyStaysHomeAndSaysSo()
    {
        _home.ExpectError("No song in the list has the key nobody_has_this");
        _home.Load(PlayLaunch.Begin(_home.World, "nobody_has_this"));
        _home.World.StepFrames(5);

        Assert.Equal("Home", _home.World.Scenes.ActiveSceneName);
        Assert.Contains(_home.Logger.Lines, l => l.Level == LogLevel.Error && l.Text.EndsWith("nobody_has_this"));
        // A refused request costs no life.
        Assert.Equal(10, GameStore.PlayerLives);
        Assert.False(_home.World.QuitRequested);
    }
}
