using System.Collections;
using Tandem.Engine.Core;
using Tandem.Engine.Hosting;
using Tandem.Engine.Tasks;

namespace Tandem.Game.Services;

/// <summary>
/// Wraps the advertising SDK: initialises it, watches the rewarded video's readiness, waits up to two
/// seconds for a requested placement, shows it and turns its result into the caller's callbacks and an
/// analytics event. One object for the whole process; a later one initialises the SDK again and goes.
/// </summary>
public class AdProvider : Component
{
    public enum AdType
    {
        Banner = 0,
        Picture = 1,
        RewardVideo = 2,
    }

    public delegate void AdReadyEvent();

    public const string InterstitialPlacement = "video";
    public const string RewardedVideoPlacement = "rewardedVideo";
    public const string GameIdSetting = "adsGameId";
    public const string IosGameIdSetting = "adsIosGameId";

    private const float WaitStep = 0.5f;
    private const float MaxWait = 2.0f;

    private static readonly WorldSlot<AdProvider?> _instance = new();

    /// <summary>The one in the current world, or null.</summary>
    public static AdProvider? Instance
    {
        get => _instance.Value;
        set => _instance.Value = value;
    }

    private static readonly WorldSlot<AdReadyEvent?> _adReady = new();

    /// <summary>Raised by the readiness timer while a rewarded video is ready.</summary>
    public static event AdReadyEvent? AdReady
    {
        add => _adReady.Value += value;
        remove => _adReady.Value -= value;
    }

    public string AndroidGameID = string.Empty;

    // Configured for the other mobile platform; this build never uses it.
    public string iOSGameID = string.Empty;

    /// <summary>Whether the readiness timer last found a rewarded video ready (false from the moment one is asked
    /// for until the timer finds the next one): what an offer of one shows.</summary>
    public bool RewardedVideoReady { get; private set; }

    private IAdvertisingSdk _sdk = null!;
    private Action? _successCallback;
    private Action? _failCallback;

    protected override void Awake()
    {
        AndroidGameID = World.Settings.Get(GameIdSetting, string.Empty);
        iOSGameID = World.Settings.Get(IosGameIdSetting, string.Empty);
        _sdk = ServiceSdks.Advertising(World);
        // Before the duplicate check: a second wrapper initialises the SDK once more on its way out.
        _sdk.Initialize(AndroidGameID, testMode: false);
        if (Instance.Exists())
        {
            Destroy(GameObject);
            return;
        }

        Instance = this;
        GameObject.KeepAcrossScenes();
        StartTimer(CheckAdReady, 1f, 2f);
    }

    /// <summary>Shows a rewarded video; <paramref name="successCallback"/> runs when it is watched to the end.</summary>
    public void ShowRewardAd(Action? successCallback, Action? failCallback)
    {
        _successCallback = successCallback;
        _failCallback = failCallback;
        RewardedVideoReady = false;
        StartTask(ShowVideoAd());
    }

    /// <summary>Shows an interstitial, if one gets ready within two seconds.</summary>
    public void ShowNonRewardAd() => StartTask(ShowInterstitialAd());

    private void CheckAdReady()
    {
        RewardedVideoReady = _sdk.IsReady(RewardedVideoPlacement);
        if (RewardedVideoReady && _adReady.Value is { } adReady)
        {
            adReady();
        }
    }

    private IEnumerator ShowVideoAd()
    {
        yield return WaitForAdLoaded(() => _sdk.IsReady(RewardedVideoPlacement),
            () => _sdk.Show(RewardedVideoPlacement, new ShowOptions { ResultCallback = AdRewardedVideoCallback }));
    }

    private IEnumerator ShowInterstitialAd()
    {
        yield return WaitForAdLoaded(() => _sdk.IsReady(InterstitialPlacement),
            () => _sdk.Show(InterstitialPlacement, new ShowOptions { ResultCallback = AdPictureCallback }));
    }

    private static IEnumerator WaitForAdLoaded(Func<bool> successCondition, Action showVideo)
    {
        // Tested at 0, 0.5, 1.0, 1.5 and 2.0 seconds; a placement not ready by then is given up silently.
        var waited = 0f;
        while (!successCondition() && waited < MaxWait)
        {
            waited += WaitStep;
            yield return new WaitForSeconds(WaitStep);
        }

        if (successCondition())
        {
            showVideo();
        }
    }

    private void AdPictureCallback(ShowResult result) => AdCallbackHandler(AdType.Picture, result);

    private void AdRewardedVideoCallback(ShowResult result) => AdCallbackHandler(AdType.RewardVideo, result);

    private void AdCallbackHandler(AdType adType, ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Failed:
                _failCallback?.Invoke();
                break;
            case ShowResult.Finished when adType == AdType.RewardVideo:
                _successCallback?.Invoke();
                break;
            case ShowResult.Finished when adType == AdType.Picture:
                if (AnalyticsManager.Instance.Exists())
                {
                    AnalyticsManager.Instance!.LogPictureAd();
                }
                break;
        }
    }
}
