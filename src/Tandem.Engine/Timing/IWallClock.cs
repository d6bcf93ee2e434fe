namespace Tandem.Engine.Timing;

/// <summary>Local date and time.</summary>
public interface IWallClock
{
    /// <summary>The local date and time now.</summary>
    DateTime Now { get; }
}
