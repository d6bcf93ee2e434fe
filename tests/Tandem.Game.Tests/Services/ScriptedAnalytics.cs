using Tandem.Game.Services;

namespace Tandem.Game.Tests.Services;

/// <summary>An analytics SDK whose dependency check the test completes, on a worker thread.</summary>
internal sealed class ScriptedAnalytics : IAnalyticsSdk
{
    private readonly TaskCompletionSource<DependencyStatus> _check = new();

    public int ChecksStarted { get; private set; }

    public List<(string Name, string? Parameter, string? Value)> Events { get; } = [];

    public AnalyticsApp DefaultInstance { get; } = new("scripted");

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        ChecksStarted++;
        return _check.Task;
    }

    /// <summary>Completes the check from a pool thread and waits until the manager has handled it.</summary>
    public void CompleteCheck(DependencyStatus status)
    {
        Task.Run(() => _check.SetResult(status)).Wait();
        Assert.True(AnalyticsManager.Instance!.DependencyCheck.Wait(TimeSpan.FromSeconds(10)));
    }

    public void LogEvent(string name) => Events.Add((name, null, null));

    public void LogEvent(string name, string parameterName, string parameterValue) =>
        Events.Add((name, parameterName, parameterValue));
}
