using Tandem.Engine.Audio;
using Tandem.Engine.Drawing;
using Tandem.Engine.Input;
using Tandem.Engine.Timing;

namespace Tandem.Engine.Hosting;

/// <summary>
/// No window and no sound: every frame lasts <see cref="DeltaTime"/>, real time advances by the same
/// amount, input is scripted and the audio device is silent. Deterministic, for tests. Like the desktop it
/// can update more often than it draws (<see cref="DrawRate"/>); a renderer, when given, is called on the
/// drawn frames only. <see cref="StallAt"/> makes one frame hang as a dragged window does on the desktop.
/// </summary>
public sealed class HeadlessPlatform : IPlatform
{
    /// <summary>The longest frame the desktop hands out; a stall beyond it is cut to it.</summary>
    public const double MaxStalledFrame = 0.1;

    private double _frameTime;
    private DrawSchedule _draws = new(0);

    /// <summary>A platform with its own data folder (a fresh temporary one unless given).</summary>
    public HeadlessPlatform(string? dataPath = null, string? resourcesPath = null)
    {
        DataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "tandem-" + Guid.NewGuid().ToString("N"));
        ResourcesPath = resourcesPath ?? Path.Combine(DataPath, "resources");
    }

    /// <summary>Length of every frame in seconds.</summary>
    public double DeltaTime { get; set; } = 1.0 / 60.0;

    /// <summary>Drawn frames a second; zero (the default) draws every frame.</summary>
    public double DrawRate
    {
        get => _draws.DrawRate;
        set => _draws = new DrawSchedule(value);
    }

    /// <inheritdoc />
    public bool DrawsThisFrame { get; private set; } = true;

    /// <summary>Frame time at which one frame hangs for <see cref="StallSeconds"/> (null: never).</summary>
    public double? StallAt { get; set; }

    /// <summary>How long the stalled frame hangs: real time and the audio device move on by it, while the
    /// frame handed to the engine is cut to <see cref="MaxStalledFrame"/>.</summary>
    public double StallSeconds { get; set; }

    /// <summary>The scripted input.</summary>
    public ScriptedInput ScriptedInput { get; } = new();

    /// <summary>The silent device.</summary>
    public SilentAudioDevice SilentAudio { get; } = new();

    /// <summary>Real time, advanced with every frame.</summary>
    public ManualRealTimeClock ManualRealTime { get; } = new();

    /// <summary>The settable wall clock, used unless <see cref="WallClockOverride"/> is set.</summary>
    public ManualWallClock ManualWallClock { get; } = new();

    /// <summary>Replaces the settable wall clock (a headless run of the real game uses the system's).</summary>
    public IWallClock? WallClockOverride { get; set; }

    /// <summary>A renderer to call (null: nothing is drawn).</summary>
    public IRenderer? Renderer { get; set; }

    /// <inheritdoc />
    public IAudioDevice Audio => AudioOverride ?? SilentAudio;

    /// <summary>Replaces the silent device (e.g. with a laggy fake).</summary>
    public IAudioDevice? AudioOverride { get; set; }

    /// <inheritdoc />
    public IInputSource Input => InputOverride ?? ScriptedInput;

    /// <summary>Replaces the scripted input (e.g. with a composite).</summary>
    public IInputSource? InputOverride { get; set; }

    /// <inheritdoc />
    public IRealTimeClock RealTime => ManualRealTime;

    /// <inheritdoc />
    public IWallClock WallClock => WallClockOverride ?? ManualWallClock;

    /// <inheritdoc />
    public string? DataPath { get; }

    /// <inheritdoc />
    public string ResourcesPath { get; set; }

    /// <inheritdoc />
    public bool EchoLog { get; set; }

    /// <inheritdoc />
    public bool QuitRequested => false;

    /// <summary>The pretend window.</summary>
    public HeadlessWindow HeadlessWindow { get; } = new();

    /// <inheritdoc />
    public IWindow? Window => HeadlessWindow;

    /// <summary>Whether the pretend window has the focus (tests take it away).</summary>
    public bool IsFocused { get; set; } = true;

    /// <summary>Environment variables as this world sees them; a name given here (null: unset) hides the
    /// process's own, so that tests running side by side each have their own.</summary>
    public Dictionary<string, string?> Environment { get; } = new();

    /// <inheritdoc />
    public string? GetEnvironmentVariable(string name) =>
        Environment.TryGetValue(name, out var value) ? value : System.Environment.GetEnvironmentVariable(name);

    /// <inheritdoc />
    public double NextFrameDelta()
    {
        var delta = DeltaTime;
        if (StallAt is { } at && _frameTime + DeltaTime >= at)
        {
            StallAt = null;
            var stalled = DeltaTime + StallSeconds;
            delta = Math.Min(stalled, Math.Max(DeltaTime, MaxStalledFrame));
            // the device plays on through the part of the stall that the frame is cut short of
            Audio.Update(stalled - delta);
            ManualRealTime.Advance(stalled);
        }
        else
        {
            ManualRealTime.Advance(DeltaTime);
        }
        _frameTime += delta;
        DrawsThisFrame = _draws.IsDue(ManualRealTime.Seconds);
        return delta;
    }

    /// <summary>A platform that updates and polls input <paramref name="updateRate"/> times a second and draws
    /// <paramref name="drawRate"/> times a second, as the desktop does; give its world a fixed step of one update.</summary>
    public static HeadlessPlatform Decoupled(double updateRate, double drawRate, string? dataPath = null, string? resourcesPath = null) =>
        new(dataPath, resourcesPath) { DeltaTime = 1.0 / updateRate, DrawRate = drawRate };
}
