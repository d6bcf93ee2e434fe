using Tandem.Engine.Hosting;
using Tandem.Engine.Logging;
using Tandem.Game.Services;

namespace Tandem.Game.Tests.Services;

/// <summary>
/// A headless world with the game's resources whose service objects run on scripted SDKs (or the
/// in-process ones where the test asks). Frames of 1/8 s keep the clocks on exact binary fractions;
/// real time advances with the frames unless the test moves it.
/// </summary>
internal sealed class ServicesWorld : IDisposable
{
    public ServicesWorld(float waitTime = AdsManager.DefaultWaitTime, bool scriptedAds = true,
        bool scriptedAnalytics = true, bool createServices = true, params (string Name, string? Value)[] environment)
    {
        Platform = new HeadlessPlatform(resourcesPath: Path.Combine(AppContext.BaseDirectory, "resources"))
        {
            DeltaTime = 0.125,
        };
        foreach (var (name, value) in environment)
        {
            Platform.Environment[name] = value;
        }
        World = new World(Platform);
        Ads.Clock = () => World.Time.RealTimeSinceStartup;
        ServiceSdks.Use(World, scriptedAds ? Ads : null, scriptedAnalytics ? Analytics : null, Attribution);
        if (createServices)
        {
            ServiceObjects.Create(World, waitTime);
            World.Step();
        }
    }

    public HeadlessPlatform Platform { get; }

    public World World { get; }

    public ScriptedAds Ads { get; } = new();

    public ScriptedAnalytics Analytics { get; } = new();

    public ScriptedAttribution Attribution { get; } = new();

    public double RealTime => World.Time.RealTimeSinceStartup;

    public string DataPath => World.DataFolder.Path;

    public int LinesContaining(LogLevel level, string text) =>
        World.Logger.Lines.Count(l => l.Level == level && l.Text.Contains(text, StringComparison.Ordinal));

    /// <summary>Waits (without stepping) until the manager has handled its dependency check's result.</summary>
    public static void WaitForDependencyCheck() =>
        Assert.True(AnalyticsManager.Instance!.DependencyCheck.Wait(TimeSpan.FromSeconds(10)));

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

    public void Dispose()
    {
        World.Dispose();
        try
        {
            Directory.Delete(DataPath, true);
        }
        catch (IOException)
        {
            // a log file still being appended to; the temporary folder goes with the machine
        }
    }
}
