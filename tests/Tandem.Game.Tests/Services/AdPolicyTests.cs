using Tandem.Game.Lives;
using Tandem.Game.Services;
using Tandem.Game.Songs;
using Tandem.Game.Tests.Support;

namespace Tandem.Game.Tests.Services;

/// <summary>When the end of a play requests an interstitial, and what a watched rewarded video grants.</summary>
public sealed class AdPolicyTests : IDisposable
{
    private readonly TestGame _game = TestGame.ForServices();

    public void Dispose() => _game.Dispose();

    [Theory]
    // The wait time counts from start-up too.
    [InlineData(8, true, new[] { 59.5 }, new double[0])]
    [InlineData(8, true, new[] { 60.0 }, new[] { 60.0 })]
    [InlineData(0, true, new[] { 61.0 }, new[] { 61.0 })]
    // One play started from full leaves 9 stored: never an interstitial, however late.
    [InlineData(9, true, new[] { 600.0, 1200.0 }, new double[0])]
    [InlineData(10, true, new[] { 600.0 }, new double[0])]
    // Two plays ending 30 s apart: the second requests none; the wait restarts at each request.
    [InlineData(8, true, new[] { 70.0, 100.0, 131.0 }, new[] { 70.0, 131.0 })]
    // A request whose placement never got ready restarts the wait all the same.
    [InlineData(8, false, new[] { 70.0, 100.0, 131.0 }, new[] { 70.0, 131.0 })]
    public void An_interstitial_is_requested_only_after_the_wait_and_with_eight_lives_or_fewer(int storedLives,
        bool ready, double[] playEnds, double[] expectedRequests)
    {
        GameStore.PlayerLives = storedLives;
        _game.Ads.Ready = (placement, _) => ready && placement == AdProvider.InterstitialPlacement;

        foreach (var end in playEnds)
        {
            _game.StepAtRealTime(end);
            AdsManager.Instance!.ShowNonRewardAd();
        }
        _game.World.StepSeconds(3);

        // A request tests the placement at once, so its first test marks it.
        var requests = _game.Ads.Checks.Where(c => c.Placement == AdProvider.InterstitialPlacement)
            .Select(c => c.At).Where(at => playEnds.Contains(at));
        Assert.Equal(expectedRequests, requests.Distinct());
        Assert.Equal(ready ? expectedRequests : [], _game.Ads.Shows.Select(s => s.At));
    }

    [Theory]
    [InlineData(8, ShowResult.Finished, 10, 1)]
    [InlineData(2, ShowResult.Finished, 5, 1)]
    [InlineData(2, ShowResult.Skipped, 2, 0)]
    [InlineData(2, ShowResult.Failed, 2, 0)]
    public void A_rewarded_video_watched_to_the_end_reports_itself_and_grants_three_lives(int lives, ShowResult result,
        int expectedLives, int expectedEvents)
    {
        GameStore.PlayerLives = lives;
        GameStore.PlayerLiveConsumedTime = _game.World.WallClock.Now;
        var manager = LivesPanel.Create(_game.World.CreateObject("LivesCanvas"));
        _game.Analytics.CompleteCheck(DependencyStatus.Available);
        _game.Ads.Ready = (placement, _) => placement == AdProvider.RewardedVideoPlacement;
        _game.World.Step();

        AdsManager.Instance!.ShowAdReward();
        _game.Ads.End(result);
        _game.World.StepSeconds(1);

        Assert.Equal(expectedLives, manager.LivesLeft);
        Assert.Equal(expectedLives, GameStore.PlayerLives);
        Assert.Equal(expectedEvents, _game.Analytics.Events.Count(e => e == (AnalyticsManager.VideoAdsShowEvent, null, null)));
        Assert.Equal(expectedEvents, _game.Analytics.Events.Count);
    }

    [Fact]
    public void Without_a_wrapper_the_requests_do_nothing()
    {
        GameStore.PlayerLives = 0;
        _game.World.Destroy(AdProvider.Instance!.GameObject);
        _game.StepAtRealTime(100);

        AdsManager.Instance!.ShowNonRewardAd();
        AdsManager.Instance.ShowAdReward();
        _game.World.StepSeconds(3);

        Assert.DoesNotContain(_game.Ads.Checks, c => c.At >= 100);
        Assert.Empty(_game.Ads.Shows);
    }
}
