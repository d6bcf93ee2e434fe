using Tandem.Game.Services;

namespace Tandem.Game.Tests.Services;

/// <summary>An analytics SDK whose dependency check the test completes on a worker thread.</summary>
public sealed class ScriptedAnalytics : IAnalyticsSdk
{
    private readonly TaskCompletionSource<DependencyStatus> _check = new();

    /// <summary>The thread that completed the check (a worker, never the test's).</summary>
    public int CompletedOnThread { get; private set; }

    public int ChecksStarted { get; private set; }

    public List<(string Name, string? Parameter, string? Value)> Events { get; } = [];

    public AnalyticsApp DefaultInstance { get; } = new("scripted");

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        ChecksStarted++;
        return _check.Task;
    }

    /// <summary>Completes the check from a worker thread and waits until the manager has handled it.</summary>
    public void CompleteCheck(DependencyStatus status)
    {
        var worker = new Thread(() =>
        {
            CompletedOnThread = Environment.CurrentManagedThreadId;
            _check.SetResult(status);
        });
        worker.Start();
        worker.Join();
        Assert.True(AnalyticsManager.Instance!.DependencyCheck.Wait(TimeSpan.FromSeconds(10)));
        Assert.NotEqual(Environment.CurrentManagedThreadId, CompletedOnThread);
    }

    public void LogEvent(string name) => Events.Add((name, null, null));

    public void LogEvent(string name, string parameterName, string parameterValue) =>
        Events.Add((name, parameterName, parameterValue));
}
