namespace Tandem.Engine.Timing;

/// <summary>The operating system's local time.</summary>
public sealed class SystemWallClock : IWallClock
{
    /// <inheritdoc />
    public DateTime Now => DateTime.Now;
}
