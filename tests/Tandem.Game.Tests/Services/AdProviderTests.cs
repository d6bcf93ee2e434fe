/*
 * Drives AdProvider against a fake ad service on a controlled clock and checks when it tests
 * placements, when it shows them and what follows a result. The fake's Ready function decides
 * whether a placement is ready at a given time, its Checks and Shows record what was asked, and
 * End delivers a result. Requests go through AdsManager in the timing test and straight to the
 * provider in the callback test. The last test loads a second scene with its own copies of the
 * service objects, to prove that the first ones are kept.
 */
using Tandem.Engine.Core;
using Tandem.Game.Services;
using Tandem.Game.Songs;
using Tandem.Game.Tests.Support;

namespace Tandem.Game.Tests.Services;

/// <summary>The wrapper: readiness timer, the two-second wait for a placement, the result table, duplicates.</summary>
public sealed class AdProviderTests : IDisposable
{
    /// <summary>
    /// The readiness timer tests on whole seconds, so requests made at a quarter past never share a
    /// time with it. Quarters and halves are also exact in binary, which lets the times be compared
    /// for equality.
    /// </summary>
    private const double RequestAt = 10.25;

    /// <summary>
    /// With no wait time, an interstitial request is not held back for coming too soon.
    /// </summary>
    private readonly TestGame _game = TestGame.ForServices(waitTime: 0f);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// A placement ready after 1.2 s is shown at the next half-second test, 1.5 s. The rewarded
    /// case gives no expected tests because the readiness timer tests that same placement, which
    /// would mix its times into the list.
    /// </summary>
    [Theory]
    [InlineData(AdProvider.InterstitialPlacement, 1.2, new[] { 0, 0.5, 1.0, 1.5 }, 1.5)]
    [InlineData(AdProvider.RewardedVideoPlacement, 1.2, null, 1.5)]
    [InlineData(AdProvider.InterstitialPlacement, 0.0, new[] { 0.0 }, 0.0)]
    [InlineData(AdProvider.InterstitialPlacement, 2.0, new[] { 0, 0.5, 1.0, 1.5, 2.0 }, 2.0)]
    // Still not ready at the 2.0 s test: never shown for this request, and no more tests.
    [InlineData(AdProvider.InterstitialPlacement, 2.1, new[] { 0, 0.5, 1.0, 1.5, 2.0 }, null)]
    public void A_requested_placement_is_tested_every_half_second_for_two_seconds(string placement, double readyAfter,
        double[]? expectedTests, double? expectedShowAfter)
    {
        // Eight lives is the highest count at which an interstitial is still requested.
        GameStore.PlayerLives = 8;
        // The small tolerance keeps rounding from making a placement late for the test that falls
        // exactly on its ready time, as in the 2.0 s case.
        _game.Ads.Ready = (p, now) => p == placement && now >= RequestAt + readyAfter - 1e-9;
        _game.StepUntilRealTime(RequestAt);

        if (placement == AdProvider.InterstitialPlacement)
        {
            AdsManager.Instance!.ShowNonRewardAd();
        }
        else
        {
            AdsManager.Instance!.ShowAdReward();
        }
        _game.World.StepSeconds(6);

        if (expectedTests is not null)
        {
            // Several tests of a placement at the same moment count as one.
            var tests = _game.Ads.Checks.Where(c => c.Placement == placement).Select(c => c.At - RequestAt).Distinct();
            Assert.Equal(expectedTests, tests);
        }
        Assert.Equal(expectedShowAfter is null ? [] : [(placement, RequestAt + expectedShowAfter.Value)],
            _game.Ads.Shows.Select(s => (s.Placement, s.At)));
    }

    [Fact]
    public void The_readiness_timer_tests_the_rewarded_video_after_one_second_then_every_two()
    {
        var raised = new List<double>();
        // The event is static, so the handler is kept in a variable and removed in the finally
        // block; left in place, it would go on running in later tests.
        AdProvider.AdReadyEvent onReady = () => raised.Add(_game.RealTime);
        _game.Ads.Ready = (p, now) => p == AdProvider.RewardedVideoPlacement && now >= 4;
        AdProvider.AdReady += onReady;
        try
        {
            _game.StepUntilRealTime(8);
        }
        finally
        {
            AdProvider.AdReady -= onReady;
        }

        Assert.Equal([1.0, 3.0, 5.0, 7.0], _game.Ads.Checks.Select(c => c.At));
        // The placement is ready from 4 s, so the test at 3 s raises nothing, and the event is
        // raised at each later test, not just at the first success.
        Assert.Equal([5.0, 7.0], raised);
    }

    [Theory]
    [InlineData(true, ShowResult.Failed, 0, 1, 0)]
    [InlineData(true, ShowResult.Skipped, 0, 0, 0)]
    [InlineData(true, ShowResult.Finished, 1, 0, 0)]
    // The interstitial's failure runs the fail callback stored by the last rewarded request.
    [InlineData(false, ShowResult.Failed, 0, 1, 0)]
    [InlineData(false, ShowResult.Skipped, 0, 0, 0)]
    [InlineData(false, ShowResult.Finished, 0, 0, 1)]
    public void The_result_runs_the_callbacks_and_reports_a_finished_interstitial(bool rewarded, ShowResult result,
        int expectedSuccess, int expectedFail, int expectedInterstitialEvents)
    {
        _game.Analytics.CompleteCheck(DependencyStatus.Available);
        _game.Ads.Ready = (_, _) => true;
        int success = 0, fail = 0;
        var provider = AdProvider.Instance!;

        // The rewarded request comes first in the interstitial cases too, because it stores the
        // callbacks whose use is being checked.
        provider.ShowRewardAd(() => success++, () => fail++);
        if (!rewarded)
        {
            provider.ShowNonRewardAd();
        }
        _game.Ads.End(result);
        _game.World.StepFrames(2);

        Assert.Equal(rewarded ? AdProvider.RewardedVideoPlacement : AdProvider.InterstitialPlacement, _game.Ads.Shows[^1].Placement);
        Assert.Equal((expectedSuccess, expectedFail), (success, fail));
        // A finished rewarded video reports nothing here, since its event does not come from the
        // provider; only the finished interstitial adds one.
        Assert.Equal(expectedInterstitialEvents, _game.Analytics.Events.Count);
        Assert.All(_game.Analytics.Events, e => Assert.Equal((AnalyticsManager.FullAdsShowEvent, null, null), e));
    }

    [Fact]
    public void Objects_of_a_later_scene_remove_themselves_and_the_first_ones_stay()
    {
        // The first instances are captured before the load, so that the same objects can be looked
        // for afterwards.
        var first = (AdProvider.Instance!, AnalyticsManager.Instance!, AttributionManager.Instance!);
        _game.World.Scenes.Register("Later", scene =>
        {
            scene.CreateObject("AdProvider").AddComponent<AdProvider>();
            scene.CreateObject("AnalyticsManager").AddComponent<AnalyticsManager>();
            scene.CreateObject("AttributionManager").AddComponent<AttributionManager>();
        });

        _game.World.Scenes.LoadSceneAsync("Later");
        Assert.True(_game.World.StepUntil(() => _game.World.Scenes.ActiveSceneName == "Later"));
        // Running on to 4 s gives the duplicates time to remove themselves and a second timer, had
        // one survived, time to add its own checks.
        _game.StepUntilRealTime(4);

        // The second wrapper initialised the SDK again on its way out.
        Assert.Equal(["7658700", "7658700"], _game.Ads.Initializations);
        Assert.Equal(first, (AdProvider.Instance!, AnalyticsManager.Instance!, AttributionManager.Instance!));
        Assert.True(first.Item1.Exists() && first.Item2.Exists() && first.Item3.Exists());
        foreach (var name in new[] { "AdProvider", "AnalyticsManager", "AttributionManager" })
        {
            Assert.Single(_game.World.Objects, o => o.Name == name);
        }
        // The later analytics and attribution objects left without starting their services a
        // second time.
        Assert.Equal(1, _game.Analytics.ChecksStarted);
        Assert.Single(_game.Attribution.Calls, c => c.StartsWith("init ", StringComparison.Ordinal));
        // The kept wrapper's timer goes on across the load: 1 s, then 3 s.
        Assert.Equal([1.0, 3.0], _game.Ads.Checks.Select(c => c.At));
    }
}
