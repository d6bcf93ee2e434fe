namespace Tandem.Engine.Timing;

/// <summary>Adds a fixed offset to another clock; audio latency calibration lives here.</summary>
public sealed class OffsetClock : IClock
{
    private readonly IClock _source;

    /// <summary>Wraps <paramref name="source"/>.</summary>
    public OffsetClock(IClock source, double offset = 0)
    {
        _source = source;
        Offset = offset;
    }

    /// <summary>Seconds added to the source.</summary>
    public double Offset { get; set; }

    /// <inheritdoc />
    public double CurrentTime => _source.CurrentTime + Offset;

    /// <inheritdoc />
    public bool IsRunning => _source.IsRunning;
}
