namespace Tandem.Engine.Timing;

/// <summary>Real time that a test (or the headless platform) advances by hand.</summary>
public sealed class ManualRealTimeClock : IRealTimeClock
{
    /// <inheritdoc />
    public double Seconds { get; set; }

    /// <summary>Moves the clock forward.</summary>
    public void Advance(double seconds) => Seconds += seconds;
}
