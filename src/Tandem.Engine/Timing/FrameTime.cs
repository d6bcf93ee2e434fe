namespace Tandem.Engine.Timing;

/// <summary>Engine time of the current frame, read once per frame and held for the whole frame.</summary>
public sealed class FrameTime
{
    private readonly IRealTimeClock _realTime;
    private double _realTimeAtFrame;

    internal FrameTime(IRealTimeClock realTime, double fixedDeltaTime)
    {
        _realTime = realTime;
        FixedDeltaTime = fixedDeltaTime;
        _realTimeAtFrame = realTime.Seconds;
    }

    /// <summary>Engine seconds since the world started, at this frame.</summary>
    public double Time { get; private set; }

    /// <summary>Length of this frame in seconds: the music's advance while a player paces time, else the platform's frame.</summary>
    public double DeltaTime { get; private set; }

    /// <summary>Length of this frame as the platform measured it, whatever paces time.</summary>
    public double UnscaledDeltaTime { get; private set; }

    /// <summary>The platform's frames added up: engine time as it would run if nothing paced it.</summary>
    public double UnscaledTime { get; private set; }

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
        DeltaTime = delta;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTime += unscaledDelta;
        Time += delta;
        FrameCount++;
    }
}
