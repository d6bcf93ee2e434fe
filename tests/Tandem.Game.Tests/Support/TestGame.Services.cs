using Tandem.Engine.Logging;
using Tandem.Game.Services;
using Tandem.Game.Tests.Services;

namespace Tandem.Game.Tests.Support;

/// <summary>The service objects on scripted SDKs (or the in-process ones where the test asks).</summary>
public sealed partial class TestGame
{
    public ScriptedAds Ads { get; } = new();

    public ScriptedAnalytics Analytics { get; } = new();

    public ScriptedAttribution Attribution { get; } = new();

    public double RealTime => World.Time.RealTimeSinceStartup;

    /// <summary>
    /// Frames of 1/8 s keep the clocks on exact binary fractions; real time advances with the frames unless
    /// the test moves it. With <paramref name="createServices"/> the service objects exist and have woken.
    /// </summary>
    public static TestGame ForServices(float waitTime = AdsManager.DefaultWaitTime, bool scriptedAds = true,
        bool scriptedAnalytics = true, bool createServices = true, params (string Name, string? Value)[] environment) =>
        new TestGameBuilder { Frame = 0.125, Environment = environment }
            .Then(g =>
            {
                g.Ads.Clock = () => g.World.Time.RealTimeSinceStartup;
                ServiceSdks.Use(g.World, scriptedAds ? g.Ads : null, scriptedAnalytics ? g.Analytics : null, g.Attribution);
                if (createServices)
                {
                    ServiceObjects.Create(g.World, waitTime);
                    g.World.Step();
                }
            })
            .Build();

    /// <summary>Waits (without stepping) until the manager has handled its dependency check's result.</summary>
    public static void WaitForDependencyCheck() =>
        Assert.True(AnalyticsManager.Instance!.DependencyCheck.Wait(TimeSpan.FromSeconds(10)));

    public int LinesContaining(LogLevel level, string text) =>
        Logger.Lines.Count(l => l.Level == level && l.Text.Contains(text, StringComparison.Ordinal));

    /// <summary>Moves real time so that the next frame begins at <paramref name="seconds"/>, and runs it.</summary>
    public void StepAtRealTime(double seconds)
    {
        Platform.ManualRealTime.Seconds = seconds - Platform.DeltaTime;
        World.Step();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed since start-up.</summary>
    public void StepUntilRealTime(double seconds)
    {
        while (RealTime < seconds - 1e-9)
        {
            World.Step();
        }
    }
}
