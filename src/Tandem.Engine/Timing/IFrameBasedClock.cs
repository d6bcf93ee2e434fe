namespace Tandem.Engine.Timing;

/// <summary>A clock whose value changes only when <see cref="ProcessFrame"/> is called, once per frame.</summary>
public interface IFrameBasedClock : IClock
{
    /// <summary>Time that passed between the last two frames.</summary>
    double ElapsedFrameTime { get; }

    /// <summary>Reads the source and fixes the value for this frame.</summary>
    void ProcessFrame();
}
