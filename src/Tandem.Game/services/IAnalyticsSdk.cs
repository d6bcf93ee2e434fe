namespace Tandem.Game.Services;

/// <summary>The analytics SDK as the game uses it.</summary>
public interface IAnalyticsSdk
{
    /// <summary>
    /// Checks (and where it can, repairs) what the SDK needs; the task may complete on a worker thread.
    /// </summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>The default application handle, meaningful once the check said available.</summary>
    AnalyticsApp DefaultInstance { get; }

    /// <summary>Sends an event without parameters.</summary>
    void LogEvent(string name);

    /// <summary>Sends an event with one string parameter.</summary>
    void LogEvent(string name, string parameterName, string parameterValue);
}
