using System.Diagnostics;

namespace Tandem.Engine.Timing;

/// <summary>Real time from a high-resolution stopwatch.</summary>
public sealed class StopwatchRealTimeClock : IRealTimeClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    /// <inheritdoc />
    public double Seconds => Stopwatch.GetElapsedTime(_start).TotalSeconds;
}
