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

    private static readonly WorldSlot<AdsManager?> _instance = new();

    /// <summary>The one in the current world, or null.</summary>
    public static AdsManager? Instance
    {
        get => _instance.Value;
        set => _instance.Value = value;
    }

    // Shared by every manager for the whole launch.
    private static readonly WorldSlot<float> _lastShowTimestamp = new();

    private float _waitTime = DefaultWaitTime;

    /// <summary>Seconds between interstitials, and before the first one.</summary>
    public float WaitTime
    {
        get => _waitTime;
        set => _waitTime = value;
    }

    protected override void Start() => Instance = this;

    /// <summary>Asks for an interstitial at the end of a play; the policy decides whether one is requested.</summary>
    public void ShowNonRewardAd()
    {
        if (!AdProvider.Instance.Exists())
        {
            return;
        }

        var now = (float)Time.RealTimeSinceStartup;
        if (now >= _lastShowTimestamp.Value + _waitTime && GameStore.PlayerLives <= MaxLivesForInterstitial)
        {
            AdProvider.Instance!.ShowNonRewardAd();
            _lastShowTimestamp.Value = now;
        }
    }

    /// <summary>Shows a rewarded video; watched to the end, it reports itself and grants lives.</summary>
    public void ShowAdReward()
    {
        if (AdProvider.Instance.Exists())
        {
            AdProvider.Instance!.ShowRewardAd(RewardCallback, null);
        }
    }

    private void RewardCallback()
    {
        if (AnalyticsManager.Instance.Exists())
        {
            AnalyticsManager.Instance!.LogRewardedVideo();
        }

        if (PlayerLiveManager.Instance.Exists())
        {
            PlayerLiveManager.Instance!.UpdateLive(RewardedLives);
        }
    }
}
