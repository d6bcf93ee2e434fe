using System.Diagnostics;
using Tandem.Engine.Hosting;
using Tandem.Engine.Logging;

namespace Tandem.Game.Tests.Songs;

/// <summary>
/// A headless game on the shipped resources with its own data folder; <see cref="Restart"/> simulates a new
/// launch on the same data folder and wall clock.
/// </summary>
internal sealed class HomeTestWorld : IDisposable
{
    private static readonly TimeSpan RealTimeBudget = TimeSpan.FromSeconds(20);

    public HomeTestWorld(string dataPath, DateTime? now = null)
    {
        DataPath = dataPath;
        Directory.CreateDirectory(dataPath);
        Now = now ?? new DateTime(2026, 3, 3, 14, 5, 9);
        Platform = NewPlatform();
        World = new World(Platform);
    }

    public string DataPath { get; }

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

    public void Dispose()
    {
        World.Dispose();
    }

    private HeadlessPlatform NewPlatform()
    {
        var platform = new HeadlessPlatform(DataPath, Path.Combine(AppContext.BaseDirectory, "resources"));
        platform.ManualWallClock.Now = _now;
        return platform;
    }
}
