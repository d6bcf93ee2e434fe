/*
 * Checks which scene a launch is sent to from the first scene, and how long that takes. Each test
 * has its own temporary folder, with one shipped record and a data folder that stays in place
 * across restarts, so a later launch can act on what an earlier one stored. The record names
 * PlaySquare while the tests expect PlayCircleOverlap, so a route that followed the record's own
 * scene would fail.
 */
using Tandem.Game.Scenes;
using Tandem.Game.Songs;
using Tandem.Game.Tests.Support;

namespace Tandem.Game.Tests.Songs;

public sealed class SceneDeciderTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tandem-route-" + Guid.NewGuid().ToString("N"));
    private readonly TestGame _game;

    public SceneDeciderTests()
    {
        var resources = new TestResources(Path.Combine(_root, "resources"))
            .Record("1.Opening_Song", "SongLocal", "Opening Song", 1, 92, "opening_song", "PlaySquare");
        _game = TestGame.ForHome(Path.Combine(_root, "data"), resourcesPath: resources.Path);
    }

    public void Dispose()
    {
        _game.Dispose();
        Directory.Delete(_root, true);
    }

    [Fact]
    public void TheFirstLaunchPlaysAndEveryLaterLaunchGoesHome()
    {
        Assert.Equal(("PlayCircleOverlap", 1), Launch());
        Assert.Equal(("Home", 1), Launch());
        Assert.Equal(("Home", 1), Launch());
    }

    [Fact]
    public void RoutingWaitsAThirdOfASecond()
    {
        _game.RegisterScenes();
        _game.Load(FirstScene.Name);

        _game.World.StepSeconds(0.25);
        Assert.Equal(FirstScene.Name, _game.World.Scenes.ActiveSceneName);
        Assert.Equal(0, GameStore.PlaySessionCount);

        // 0.25 s is still short of a third; 0.25 + 0.1 = 0.35 s is just past it. The two extra
        // frames leave room for the scene change.
        _game.World.StepSeconds(0.1);
        _game.World.StepFrames(2);
        Assert.Equal("PlayCircleOverlap", _game.World.Scenes.ActiveSceneName);
    }

    private (string Scene, int Count) Launch()
    {
        _game.Restart();
        _game.RegisterScenes();
        _game.Load(FirstScene.Name);
        _game.World.StepSeconds(2);
        return (_game.World.Scenes.ActiveSceneName, GameStore.PlaySessionCount);
    }
}
