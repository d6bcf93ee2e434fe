namespace Tandem.Engine.Timing;

/// <summary>Engine time of the current frame, read once per frame and held for the whole frame.</summary>
public sealed class FrameTime
{
    private readonly IRealTimeClock _realTime;
    private double _realTimeAtFrame;
    private double _timeScale = 1;

    internal FrameTime(IRealTimeClock realTime, double fixedDeltaTime)
    {
        _realTime = realTime;
        FixedDeltaTime = fixedDeltaTime;
        _realTimeAtFrame = realTime.Seconds;
    }

    /// <summary>Engine seconds since the world started, at this frame: the sum of the scaled frame lengths.</summary>
    public double Time { get; private set; }

    /// <summary>Length of this frame in seconds: the music's advance while a player paces time, else the
    /// platform's frame; scaled by <see cref="TimeScale"/>.</summary>
    public double DeltaTime { get; private set; }

    /// <summary>
    /// How fast engine time runs against the frames, from the next frame on: 1 normally, 0 to freeze
    /// everything that runs on engine time (fixed steps and triggers, tweens, timers, waits, trails) while
    /// updates, input and the UI go on.
    /// </summary>
    public double TimeScale
    {
        get => _timeScale;
        set => _timeScale = double.IsFinite(value) && value > 0 ? value : 0;
    }

    /// <summary>Seconds of the platform's frames since the world started, whatever the time scale or pace.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Length of this frame as the platform measured it, whatever the time scale or pace.</summary>
    public double UnscaledDeltaTime { get; private set; }

    /// <summary>Length of one fixed step in seconds (at most 10 ms so that judgement is fine).</summary>
    public double FixedDeltaTime { get; set; }

    /// <summary>Real seconds since start-up, read once at the start of the frame.</summary>
    public double RealTimeSinceStartup => _realTimeAtFrame;

    /// <summary>Same as <see cref="RealTimeSinceStartup"/>.</summary>
    public double UnscaledRealTime => _realTimeAtFrame;

    /// <summary>Number of frames begun so far (1 during the first frame).</summary>
    public long FrameCount { get; private set; }

    /// <summary><see cref="Time"/> as a float.</summary>
    public float TimeF => (float)Time;

    /// <summary><see cref="DeltaTime"/> as a float.</summary>
    public float DeltaTimeF => (float)DeltaTime;

    /// <summary><see cref="FixedDeltaTime"/> as a float.</summary>
    public float FixedDeltaTimeF => (float)FixedDeltaTime;

    // Real time is read first, so the music clocks can be read against it before the delta is fixed.
    internal void ReadRealTime() => _realTimeAtFrame = _realTime.Seconds;

    internal void BeginFrame(double delta, double unscaledDelta)
    {
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTime += unscaledDelta;
        DeltaTime = delta * _timeScale;
        Time += DeltaTime;
        FrameCount++;
    }
}
