namespace Tandem.Engine.Timing;

/// <summary>A wall clock that tests set and advance.</summary>
public sealed class ManualWallClock : IWallClock
{
    /// <summary>Starts at the given time (default 2026-01-01 12:00).</summary>
    public ManualWallClock(DateTime? start = null) => Now = start ?? new DateTime(2026, 1, 1, 12, 0, 0);

    /// <inheritdoc />
    public DateTime Now { get; set; }

    /// <summary>Moves the clock forward.</summary>
    public void Advance(TimeSpan span) => Now += span;
}
