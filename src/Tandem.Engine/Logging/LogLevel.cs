namespace Tandem.Engine.Logging;

/// <summary>Log line severity.</summary>
public enum LogLevel
{
    /// <summary>Information.</summary>
    Info,

    /// <summary>Something unexpected that the game copes with.</summary>
    Warning,

    /// <summary>A failure.</summary>
    Error,
}
