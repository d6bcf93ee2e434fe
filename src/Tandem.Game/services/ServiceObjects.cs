using Tandem.Engine.Hosting;
using Tandem.Game.Lives;

namespace Tandem.Game.Services;

/// <summary>
/// Creates the service objects that live for the whole launch (advertising wrapper and policy, analytics,
/// attribution) and puts the rewarded-video offer on every "LivesPopup".
/// </summary>
public static class ServiceObjects
{
    public const string WatchVideoText = "Watch video +3";

    /// <summary>Call once a world exists, before its first scene loads.</summary>
    public static void Create(World world, float interstitialWaitTime = AdsManager.DefaultWaitTime)
    {
        world.CreateObject(nameof(AdProvider)).AddComponent<AdProvider>();
        var ads = world.CreateObject(nameof(AdsManager));
        // The play scene's end asks this manager, also on the first launch when no home scene ran before.
        ads.KeepAcrossScenes();
        ads.AddComponent<AdsManager>().WaitTime = interstitialWaitTime;
        world.CreateObject(nameof(AnalyticsManager)).AddComponent<AnalyticsManager>();
        world.CreateObject(nameof(AttributionManager)).AddComponent<AttributionManager>();
        LivesPopup.Created += OfferRewardedVideo;
    }

    // the offer can be taken only while a video is ready: with advertising off, never
    private static void OfferRewardedVideo(LivesPopup popup) =>
        popup.AddAction(WatchVideoText, () => AdsManager.Instance?.ShowAdReward(), 190f)
            .GameObject.AddComponent<RewardedVideoOffer>();
}
