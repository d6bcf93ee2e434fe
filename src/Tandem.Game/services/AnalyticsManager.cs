using System.Diagnostics.CodeAnalysis;
using Tandem.Engine.Core;
using Tandem.Engine.Hosting;
using Tandem.Game.Songs;

namespace Tandem.Game.Services;

/// <summary>
/// Reports won and failed plays and watched advertisements to the analytics SDK. Events are sent only
/// once the SDK's dependency check has succeeded; before that, or after a failed check, they are dropped.
/// One object for the whole process.
/// </summary>
public class AnalyticsManager : Component
{
    public const string LevelUpEvent = "level_up";
    public const string GameFailEvent = "game_fail";
    public const string FullAdsShowEvent = "fullads_show";
    public const string VideoAdsShowEvent = "videoads_show";
    public const string PlayedSongParameter = "playedSong";

    private static readonly WorldSlot<AnalyticsManager?> _instance = new();

    /// <summary>The one in the current world, or null.</summary>
    public static AnalyticsManager? Instance
    {
        get => _instance.Value;
        set => _instance.Value = value;
    }

    // Written once, possibly from a worker thread, read on the main thread: published with a volatile write.
    private static readonly WorldSlot<AnalyticsApp?> _app = new();

    /// <summary>The SDK's application handle once its dependency check has succeeded, or null.</summary>
    [SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The name the design gives")]
    public static AnalyticsApp? app
    {
        get => _app.Value;
        set => _app.Value = value;
    }

    private IAnalyticsSdk _sdk = null!;
    private Task _dependencyCheck = Task.CompletedTask;

    /// <summary>Completes once the dependency check's result has been handled (for waiting in tests and tools).</summary>
    public Task DependencyCheck => _dependencyCheck;

    protected override void Awake()
    {
        if (Instance.Exists())
        {
            Destroy(GameObject);
            return;
        }

        Instance = this;
        _sdk = ServiceSdks.Analytics(World);
        GameObject.KeepAcrossScenes();
    }

    protected override void Start()
    {
        var world = World;
        _dependencyCheck = _sdk.CheckAndFixDependenciesAsync().ContinueWith(
            check => OnDependencyCheck(check, world),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    public void LogWin() => Log(LevelUpEvent, PlayedSongParameter, GameStore.SongToPlay.title);

    public void LogFail() => Log(GameFailEvent, PlayedSongParameter, GameStore.SongToPlay.title);

    public void LogPictureAd() => Log(FullAdsShowEvent, null, null);

    public void LogRewardedVideo() => Log(VideoAdsShowEvent, null, null);

    // May run on a worker thread: it only publishes the handle or writes the error line.
    private void OnDependencyCheck(Task<DependencyStatus> check, World world)
    {
#pragma warning disable RS0030 // a continuation: the task has ended, nothing waits
        var status = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
#pragma warning restore RS0030
        if (status == DependencyStatus.Available)
        {
            if (ReferenceEquals(Volatile.Read(ref _instance.In(world)), this))
            {
                Volatile.Write(ref _app.In(world), _sdk.DefaultInstance);
            }
        }
        else
        {
            world.Logger.Error("Could not resolve all analytics dependencies: " + status);
        }
    }

    private new void Log(string eventName, string? param, string? value)
    {
        if (Volatile.Read(ref _app.In(World)) is null)
        {
            World.Logger.Warning("The analytics instance is missing; the event " + eventName + " is dropped");
            return;
        }

        if (param is not null)
        {
            _sdk.LogEvent(eventName, param, value ?? string.Empty);
        }
        else
        {
            _sdk.LogEvent(eventName);
        }
    }
}
