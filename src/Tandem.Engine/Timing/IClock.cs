namespace Tandem.Engine.Timing;

/// <summary>A source of time in seconds.</summary>
public interface IClock
{
    /// <summary>The current time in seconds.</summary>
    double CurrentTime { get; }

    /// <summary>Whether time is advancing.</summary>
    bool IsRunning { get; }
}
