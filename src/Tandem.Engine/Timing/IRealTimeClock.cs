namespace Tandem.Engine.Timing;

/// <summary>Monotonic real seconds since start-up.</summary>
public interface IRealTimeClock
{
    /// <summary>Seconds since the clock started.</summary>
    double Seconds { get; }
}
