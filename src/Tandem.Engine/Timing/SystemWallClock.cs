namespace Tandem.Engine.Timing;

/// <summary>The operating system's local time.</summary>
public sealed class SystemWallClock : IWallClock
{
    /// <inheritdoc />
#pragma warning disable RS0030 // the one reading of the machine's clock, behind the world's wall clock
    public DateTime Now => DateTime.Now;
#pragma warning restore RS0030
}
