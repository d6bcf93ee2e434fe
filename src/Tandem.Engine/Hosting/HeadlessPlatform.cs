using Tandem.Engine.Audio;
using Tandem.Engine.Drawing;
using Tandem.Engine.Input;
using Tandem.Engine.Timing;

namespace Tandem.Engine.Hosting;

/// <summary>
/// No window and no sound: every frame lasts <see cref="DeltaTime"/>, real time advances by the same
/// amount, input is scripted and the audio device is silent. Deterministic, for tests. Like the desktop it
/// can update more often than it draws (<see cref="DrawRate"/>); a renderer, when given, is called on the
/// drawn frames only.
/// </summary>
public sealed class HeadlessPlatform : IPlatform
{
    /// <summary>A platform with its own data folder (a fresh temporary one unless given).</summary>
    public HeadlessPlatform(string? dataPath = null, string? resourcesPath = null)
    {
        DataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "tandem-" + Guid.NewGuid().ToString("N"));
        ResourcesPath = resourcesPath ?? Path.Combine(DataPath, "resources");
    }

    private DrawSchedule _draws = new(0);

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

    /// <summary>The scripted input.</summary>
    public ScriptedInput ScriptedInput { get; } = new();

    /// <summary>The silent device.</summary>
    public SilentAudioDevice SilentAudio { get; } = new();

    /// <summary>Real time, advanced with every frame.</summary>
    public ManualRealTimeClock ManualRealTime { get; } = new();

    /// <summary>The settable wall clock.</summary>
    public ManualWallClock ManualWallClock { get; } = new();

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
    public IWallClock WallClock => ManualWallClock;

    /// <inheritdoc />
    public string? DataPath { get; }

    /// <inheritdoc />
    public string ResourcesPath { get; set; }

    /// <inheritdoc />
    public bool EchoLog { get; set; }

    /// <inheritdoc />
    public bool QuitRequested => false;

    /// <inheritdoc />
    public double NextFrameDelta()
    {
        ManualRealTime.Advance(DeltaTime);
        DrawsThisFrame = _draws.IsDue(ManualRealTime.Seconds);
        return DeltaTime;
    }

    /// <summary>A platform that updates and polls input <paramref name="updateRate"/> times a second and draws
    /// <paramref name="drawRate"/> times a second, as the desktop does; give its world a fixed step of one update.</summary>
    public static HeadlessPlatform Decoupled(double updateRate, double drawRate, string? dataPath = null, string? resourcesPath = null) =>
        new(dataPath, resourcesPath) { DeltaTime = 1.0 / updateRate, DrawRate = drawRate };
}
