/*
 * Runs the in-process advertising SDK inside a stepped game and checks its life cycle: a placement
 * loads, is shown in an overlay, reports one result and loads again. Time moves only as the tests
 * step frames, so each wait is exact and decides which result is due. Results arrive through the
 * ResultCallback given to Show, during later frames and not inside the call itself.
 */
using Tandem.Engine.Input;
using Tandem.Engine.Logging;
using Tandem.Game.Services;
using Tandem.Game.Tests.Support;

namespace Tandem.Game.Tests.Services;

/// <summary>The in-process advertising SDK: loading, the "ads" switch, the overlay and its single result.</summary>
public sealed class InProcessAdsTests
{
    /// <summary>
    /// "OFF" shows that case is ignored. "12345" is too short, and "76587x0" has seven characters
    /// but not seven digits, so a check of the length alone would let it through.
    /// </summary>
    [Theory]
    [InlineData(null, null, true)]
    [InlineData("on", null, true)]
    [InlineData("off", null, false)]
    [InlineData("OFF", null, false)]
    [InlineData(null, "12345", false)]
    [InlineData(null, "76587x0", false)]
    public void Placements_get_ready_after_loading_unless_ads_are_off_or_the_game_id_is_not_seven_digits(string? ads,
        string? gameId, bool expectReady)
    {
        using var game = TestGame.ForServices(scriptedAds: false, environment: [("TANDEM_ADS", ads), ("TANDEM_ADS_GAME_ID", gameId)]);
        var sdk = (InProcessAdvertisingSdk)ServiceSdks.Advertising(game.World);

        // A quarter of a second short of the interstitial's load time nothing may be ready; at the
        // rewarded video's load time both placements are checked.
        game.StepUntilRealTime(InProcessAdvertisingSdk.InterstitialLoadSeconds - 0.25);
        Assert.False(sdk.IsReady(AdProvider.InterstitialPlacement));
        game.StepUntilRealTime(InProcessAdvertisingSdk.RewardedLoadSeconds);
        Assert.Equal(expectReady, sdk.IsReady(AdProvider.InterstitialPlacement));
        Assert.Equal(expectReady, sdk.IsReady(AdProvider.RewardedVideoPlacement));
        Assert.False(sdk.IsReady("banner"));

        AdsManager.Instance!.ShowAdReward();
        game.World.StepSeconds(3);
        Assert.Equal(expectReady, sdk.Showing is not null);
        // The ids given in the rows are both malformed, so the warning is due exactly when an id
        // is given; switching ads off does not cause it.
        Assert.Equal(gameId is not null, game.World.Logger.Contains(LogLevel.Warning, "game id must be 7 digits"));
    }

    /// <summary>
    /// The rows close in on the end of the rewarded video: 14.5 s is still skipped, 15.0 s is
    /// finished, so the end itself counts as watched.
    /// </summary>
    [Theory]
    // An interstitial can be skipped after 5 s; run to its end and closed, it is finished.
    [InlineData(false, 6.0, ShowResult.Skipped)]
    [InlineData(false, 10.0, ShowResult.Finished)]
    // A rewarded video may be closed at once, but only its end earns the reward.
    [InlineData(true, 0.5, ShowResult.Skipped)]
    [InlineData(true, 14.5, ShowResult.Skipped)]
    [InlineData(true, 15.0, ShowResult.Finished)]
    public void The_overlay_reports_one_result_on_the_main_thread_when_closed(bool rewarded, double watchSeconds,
        ShowResult expected)
    {
        using var game = TestGame.ForServices(scriptedAds: false);
        var sdk = (InProcessAdvertisingSdk)ServiceSdks.Advertising(game.World);
        game.StepUntilRealTime(3);
        // The thread id is kept with the result, so one comparison proves the count, the value and
        // that the callback ran on the thread stepping the world.
        var results = new List<(ShowResult, int)>();
        var placement = rewarded ? AdProvider.RewardedVideoPlacement : AdProvider.InterstitialPlacement;

        sdk.Show(placement, new ShowOptions { ResultCallback = r => results.Add((r, Environment.CurrentManagedThreadId)) });
        var overlay = sdk.Showing!;
        // A placement is used up as soon as it is shown, not when its overlay closes.
        Assert.False(sdk.IsReady(placement));
        game.World.StepSeconds(watchSeconds);
        overlay.CloseButton.Click();
        game.World.StepSeconds(1);
        // a second close, and the overlay going away, report nothing more
        overlay.CloseButton.Click();
        game.World.StepFrames(2);

        Assert.Equal([(expected, Environment.CurrentManagedThreadId)], results);
        Assert.Null(game.World.Find(AdOverlay.ObjectName));
        Assert.Null(sdk.Showing);
        // the placement loads anew
        game.World.StepSeconds(InProcessAdvertisingSdk.RewardedLoadSeconds);
        Assert.True(sdk.IsReady(placement));
    }

    [Fact]
    public void An_interstitial_cannot_be_skipped_in_its_first_seconds()
    {
        using var game = TestGame.ForServices(scriptedAds: false);
        var sdk = (InProcessAdvertisingSdk)ServiceSdks.Advertising(game.World);
        game.StepUntilRealTime(3);
        var results = new List<ShowResult>();
        sdk.Show(AdProvider.InterstitialPlacement, new ShowOptions { ResultCallback = results.Add });
        var overlay = sdk.Showing!;

        // Two of the five seconds have passed, hence the 3 in the status text. Neither the hidden
        // button nor Escape may end the show yet.
        game.World.StepSeconds(2);
        Assert.False(overlay.CloseButton.IsShown);
        Assert.Equal("You can skip in 3 s", overlay.StatusText);
        overlay.CloseButton.Click();
        game.Platform.ScriptedInput.Press(Key.Escape);
        game.World.StepFrames(2);
        Assert.Empty(results);

        // About six seconds in all: past the five after which skipping is allowed, but short of
        // the ten that would make it finished.
        game.World.StepSeconds(4);
        Assert.True(overlay.CloseButton.IsShown);
        // Escape has been down since the refused attempt, so it is let go for a frame to make the
        // next Press a new one.
        game.Platform.ScriptedInput.Release(Key.Escape);
        game.World.Step();
        game.Platform.ScriptedInput.Press(Key.Escape);
        game.World.StepFrames(2);
        Assert.Equal([ShowResult.Skipped], results);
    }

    [Fact]
    public void Showing_a_placement_that_is_not_ready_fails_on_a_later_frame()
    {
        using var game = TestGame.ForServices(scriptedAds: false);
        var sdk = (InProcessAdvertisingSdk)ServiceSdks.Advertising(game.World);
        game.StepUntilRealTime(3);
        var first = new List<ShowResult>();
        var second = new List<ShowResult>();
        // This show stays open to the end of the test, which makes the second request fail
        // although its own placement had time to load.
        sdk.Show(AdProvider.RewardedVideoPlacement, new ShowOptions { ResultCallback = first.Add });

        // one advertisement at a time
        sdk.Show(AdProvider.InterstitialPlacement, new ShowOptions { ResultCallback = second.Add });
        // The failure must not be reported from inside Show; it comes within the next three
        // frames.
        Assert.Empty(second);
        game.World.StepFrames(3);

        Assert.Equal([ShowResult.Failed], second);
        Assert.Empty(first);
        Assert.NotNull(sdk.Showing);
    }
}
