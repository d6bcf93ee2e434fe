using System.Diagnostics;
using Tandem.Engine.Hosting;
using Tandem.Engine.Logging;
using Tandem.Game.Common;
using Tandem.Game.Scenes;

namespace Tandem.Game.Tests.Support;

/// <summary>
/// A headless game on the shipped resources with its own data folder; <see cref="Restart"/> simulates a new
/// launch on the same data folder and wall clock.
/// </summary>
public sealed class HomeTestWorld : IDisposable
{
    private static readonly TimeSpan RealTimeBudget = TimeSpan.FromSeconds(20);

    public HomeTestWorld(string dataPath, DateTime? now = null, string? resourcesPath = null)
    {
        DataPath = dataPath;
        ResourcesPath = resourcesPath ?? Path.Combine(AppContext.BaseDirectory, "resources");
        Directory.CreateDirectory(dataPath);
        Now = now ?? new DateTime(2026, 3, 3, 14, 5, 9);
        Platform = NewPlatform();
        World = new World(Platform);
    }

    public string DataPath { get; }

    public string ResourcesPath { get; }

    public HeadlessPlatform Platform { get; private set; }

    public World World { get; private set; }

    public Logger Logger => World.Logger;

    /// <summary>The local date and time the game sees; carried over by <see cref="Restart"/>.</summary>
    public DateTime Now
    {
        get => Platform?.ManualWallClock.Now ?? _now;
        set
        {
            _now = value;
            if (Platform is not null)
            {
                Platform.ManualWallClock.Now = value;
            }
        }
    }

    private DateTime _now;

    public void Restart()
    {
        var now = Now;
        World.Dispose();
        Platform = NewPlatform();
        Now = now;
        World = new World(Platform);
    }

    /// <summary>Steps frames until the condition holds; background work (HTTP) gets real time to finish.</summary>
    public void StepUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < RealTimeBudget, "The game did not get there in time");
            World.Step();
        }
    }

    /// <summary>Registers the first scene, "Home" and a bare stand-in for every play scene.</summary>
    public void RegisterScenes()
    {
        World.Scenes.Register(FirstScene.Name, FirstScene.Build);
        World.Scenes.Register(HomeScene.Name, HomeScene.Build);
        foreach (var name in Enum.GetNames<PlaySceneType>())
        {
            World.Scenes.Register(name, scene => scene.CreateObject("PlayStandIn"));
        }
    }

    /// <summary>Loads a scene and steps until it has replaced the current one (and its objects started).</summary>
    public void Load(string sceneName)
    {
        var load = World.Scenes.LoadSceneAsync(sceneName);
        StepUntil(() => load.IsDone);
        World.Step();
    }

    public void Dispose()
    {
        World.Dispose();
    }

    private HeadlessPlatform NewPlatform()
    {
        var platform = new HeadlessPlatform(DataPath, ResourcesPath);
        platform.ManualWallClock.Now = _now;
        return platform;
    }
}
