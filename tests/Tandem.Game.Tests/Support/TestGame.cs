using System.Collections.Concurrent;
using System.Diagnostics;
using Tandem.Engine.Hosting;
using Tandem.Engine.Input;
using Tandem.Engine.Logging;

namespace Tandem.Game.Tests.Support;

/// <summary>
/// One test's game: a headless world made by a <see cref="TestGameBuilder"/>. It watches the world's error
/// funnel, and when it ends it fails the test on any error line or caught exception that the test did not
/// announce with <see cref="ExpectError"/>.
/// </summary>
public sealed partial class TestGame : IDisposable
{
    private static readonly TimeSpan RealTimeBudget = TimeSpan.FromSeconds(20);

    private readonly TestGameBuilder _setup;
    private readonly ConcurrentQueue<WorldError> _errors = new();
    private readonly List<string> _expectedErrors = [];

    internal TestGame(TestGameBuilder setup)
    {
        _setup = setup;
        Platform = NewPlatform(setup.Now);
        World = NewWorld();
    }

    public HeadlessPlatform Platform { get; private set; }

    public World World { get; private set; }

    public ScriptedInput Input => Platform.ScriptedInput;

    public Logger Logger => World.Logger;

    public string DataPath => World.DataFolder.Path;

    /// <summary>The local date and time the game sees; carried over by <see cref="Restart"/>.</summary>
    public DateTime Now
    {
        get => Platform.ManualWallClock.Now;
        set => Platform.ManualWallClock.Now = value;
    }

    /// <summary>Every error the world has reported so far.</summary>
    public IReadOnlyCollection<WorldError> Errors => _errors;

    /// <summary>Announces that an error whose line contains <paramref name="fragment"/> is part of the test.</summary>
    public void ExpectError(string fragment) => _expectedErrors.Add(fragment);

    public void Step(int frames = 1) => World.StepFrames(frames);

    /// <summary>
    /// Steps until <paramref name="condition"/> holds, failing the test after <paramref name="maxSeconds"/> of
    /// engine time, or when none is given, after 20 s of real time (background work such as HTTP gets that).
    /// </summary>
    public void StepUntil(Func<bool> condition, double? maxSeconds = null, string what = "the condition")
    {
        if (maxSeconds is { } seconds)
        {
            Assert.True(World.StepUntil(condition, seconds), what + " did not happen");
            return;
        }

        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < RealTimeBudget, what + " did not happen in time");
            World.Step();
        }
    }

    /// <summary>A new launch on the same data folder and wall clock.</summary>
    public void Restart()
    {
        var now = Now;
        World.Dispose();
        Platform = NewPlatform(now);
        World = NewWorld();
    }

    public void Dispose()
    {
        foreach (var obj in World.Objects.Where(o => o.Transform.Parent is null).ToList())
        {
            World.Destroy(obj);
        }

        // the end of the game runs every OnDestroy, as a closing game would
        World.Step();
        World.Dispose();
        var folders = _setup.DataPath is null ? _setup.OwnedFolders.Append(DataPath) : _setup.OwnedFolders;
        foreach (var folder in folders)
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // a log file still being appended to; the temporary folder goes with the machine
            }
        }

        var unexpected = _errors.Where(e => !_expectedErrors.Any(f => e.Text.Contains(f, StringComparison.Ordinal))).ToList();
        Assert.True(unexpected.Count == 0,
            "The game reported errors the test did not expect:\n" + string.Join("\n", unexpected.Select(e => e.Text)));
    }

    private HeadlessPlatform NewPlatform(DateTime now)
    {
        var platform = new HeadlessPlatform(_setup.DataPath, _setup.ResourcesPath) { DeltaTime = _setup.Frame };
        platform.ScriptedInput.MousePresent = _setup.Mouse;
        platform.ManualWallClock.Now = now;
        foreach (var (name, value) in _setup.Environment)
        {
            platform.Environment[name] = value;
        }

        return platform;
    }

    private World NewWorld()
    {
        if (_setup.DataPath is not null)
        {
            Directory.CreateDirectory(_setup.DataPath);
        }

        var world = new World(Platform, _setup.FixedStep);
        world.Error += _errors.Enqueue;
        World = world;
        _setup.Setup?.Invoke(this);
        return world;
    }
}
