using Tandem.Engine.Core;
using Tandem.Engine.Hosting;
using Tandem.Game.Lives;
using Tandem.Game.Songs;

namespace Tandem.Game.Services;

/// <summary>
/// The advertising policy: an interstitial after a play only when few lives are stored and enough real
/// time has passed since start-up and since the last request; a watched rewarded video grants lives.
/// </summary>
public class AdsManager : Component
{
    public const float DefaultWaitTime = 60f;
    public const int MaxLivesForInterstitial = 8;
    public const int RewardedLives = 3;

    public static AdsManager? Instance;

    // Shared by every manager for the whole launch; a new world is a new launch and starts again at 0.
    private static float _lastShowTimestamp;
    private static World? _timestampWorld;

    private float _waitTime = DefaultWaitTime;

    /// <summary>Seconds between interstitials, and before the first one.</summary>
    public float WaitTime
    {
        get => _waitTime;
        set => _waitTime = value;
    }

    private float LastShowTimestamp
    {
        get => ReferenceEquals(_timestampWorld, World) ? _lastShowTimestamp : 0f;
        set
        {
            _lastShowTimestamp = value;
            _timestampWorld = World;
        }
    }

    protected override void Start() => Instance = this;

    /// <summary>Asks for an interstitial at the end of a play; the policy decides whether one is requested.</summary>
    public void ShowNonRewardAd()
    {
        if (!KeptObjects.IsLiveIn(AdProvider.Instance, World))
        {
            return;
        }

        var now = (float)Time.RealTimeSinceStartup;
        if (now >= LastShowTimestamp + _waitTime && GameStore.PlayerLives <= MaxLivesForInterstitial)
        {
            AdProvider.Instance!.ShowNonRewardAd();
            LastShowTimestamp = now;
        }
    }

    /// <summary>Shows a rewarded video; watched to the end, it reports itself and grants lives.</summary>
    public void ShowAdReward()
    {
        if (KeptObjects.IsLiveIn(AdProvider.Instance, World))
        {
            AdProvider.Instance!.ShowRewardAd(RewardCallback, null);
        }
    }

    private void RewardCallback()
    {
        if (KeptObjects.IsLiveIn(AnalyticsManager.Instance, World))
        {
            AnalyticsManager.Instance!.LogRewardedVideo();
        }

        if (KeptObjects.IsLiveIn(PlayerLiveManager.Instance, World))
        {
            PlayerLiveManager.Instance!.UpdateLive(RewardedLives);
        }
    }
}
