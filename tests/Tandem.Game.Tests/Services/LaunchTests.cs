/*
 * Launches the game with its in-process services and follows advertisements from the player's
 * side: the rewarded video offered in the lives popup, and the interstitial that comes up after a
 * play. Each test loads a scene, waits for the analytics check so that events are not dropped,
 * then steps frames until the overlay appears and closes it. Outcomes are read from GameStore, the
 * scene's objects and the events file, which Lines and EventNames parse.
 */
using System.Text.Json;
using Tandem.Engine.Hosting;
using Tandem.Engine.UI;
using Tandem.Game.Common;
using Tandem.Game.Lives;
using Tandem.Game.Scenes;
using Tandem.Game.Services;
using Tandem.Game.Songs;
using Tandem.Game.Tests.Support;

namespace Tandem.Game.Tests.Services;

/// <summary>The services in a launched game: the offer in "LivesPopup" and the interstitial after a play.</summary>
public sealed class LaunchTests
{
    /// <summary>
    /// Sixteen seconds pass the video's end, so 2 lives become 2 + 3 = 5 and one event is written;
    /// after four seconds the 2 lives stay and no event follows.
    /// </summary>
    [Theory]
    [InlineData(16.0, 5, 1)]
    // closed before its end: skipped, nothing granted or reported
    [InlineData(4.0, 2, 0)]
    public void The_lives_popup_offers_a_rewarded_video_that_grants_three_lives(double watchSeconds, int expectedLives,
        int expectedEvents)
    {
        using var game = new TestGameBuilder().Build();
        var world = game.World;
        // Set before the scene loads, so the popup starts from these lives and the expected counts
        // follow from them.
        GameStore.PlayerLives = 2;
        GameStore.PlayerLiveConsumedTime = world.WallClock.Now;
        world.Scenes.LoadSceneAsync(GameSetup.Configure(world, new LaunchOptions(Scene: HomeScene.Name)));
        Assert.True(world.StepUntil(() => world.Scenes.ActiveSceneName == HomeScene.Name));
        TestGame.WaitForDependencyCheck();
        var popup = world.Panels.FindPanel(LivesPopup.PanelName)!;
        world.Panels.OpenOverlay(popup);
        // the video loads for a few seconds after start-up; the offer can be taken once it is ready
        Assert.False(Button("ActionWatchvideo+3", world).Interactable);
        // The last argument limits the wait in seconds, so a video that never gets ready fails the
        // test and does not hang it.
        Assert.True(world.StepUntil(() => Button("ActionWatchvideo+3", world).Interactable, 3.5));

        Button("ActionWatchvideo+3", world).Click();
        world.Step();
        // taken, the offer waits for the next video
        Assert.False(Button("ActionWatchvideo+3", world).Interactable);
        // The overlay does not come up in the frame of the click but after a delay, for which 2.1
        // s is enough.
        Assert.True(world.StepUntil(() => world.Find(AdOverlay.ObjectName) is not null, 2.1));
        var overlay = world.Find(AdOverlay.ObjectName)!.GetComponent<AdOverlay>()!;
        Assert.True(overlay.Rewarded);
        world.StepSeconds(watchSeconds);
        overlay.CloseButton.Click();
        world.StepSeconds(1);

        Assert.Equal(expectedLives, GameStore.PlayerLives);
        Assert.Equal($"{expectedLives}/10", world.Find("TextLives")!.GetComponent<Label>()!.Text);
        Assert.Equal(expectedEvents, EventNames(world).Count(e => e == AnalyticsManager.VideoAdsShowEvent));
    }

    [Fact]
    public void With_advertising_off_the_lives_popup_offers_no_video_to_press()
    {
        using var game = new TestGameBuilder { Environment = [("TANDEM_ADS", "off")] }.Build();
        var world = game.World;
        world.Scenes.LoadSceneAsync(GameSetup.Configure(world, new LaunchOptions(Scene: HomeScene.Name)));
        Assert.True(world.StepUntil(() => world.Scenes.ActiveSceneName == HomeScene.Name));
        world.Panels.OpenOverlay(world.Panels.FindPanel(LivesPopup.PanelName)!);
        // Six seconds are well over the 3.5 in which the offer becomes available with advertising
        // on, so the button is not merely still waiting.
        world.StepSeconds(6);

        Assert.False(Button("ActionWatchvideo+3", world).Interactable);
    }

    [Fact]
    public void A_play_ending_with_few_lives_after_the_wait_shows_an_interstitial_and_reports_the_win()
    {
        using var play = TestGame.ForLaunch(autoplay: true);
        GameStore.PlayerLives = 5;
        GameStore.PlayerLiveConsumedTime = play.World.WallClock.Now;
        play.UseSong(new MidiChart().Tap(72, 3.0).Tap(73, 3.5).Build(), 6, PlaySceneType.PlayCircle, title: "Blue Harbour");
        play.Open(PlaySceneType.PlayCircle);
        TestGame.WaitForDependencyCheck();
        // the minute between interstitials has passed since start-up
        play.Platform.ManualRealTime.Advance(AdsManager.DefaultWaitTime);

        Assert.True(play.PlayToEnd());
        Assert.True(play.World.StepUntil(() => play.World.Find(AdOverlay.ObjectName) is not null, 2.1));
        var overlay = play.World.Find(AdOverlay.ObjectName)!.GetComponent<AdOverlay>()!;
        Assert.False(overlay.Rewarded);
        // Watched to its end before it is closed, so the interstitial counts as finished, not
        // skipped.
        play.World.StepSeconds(AdOverlay.InterstitialSeconds);
        overlay.CloseButton.Click();
        play.World.StepSeconds(1);

        // The exact list also fixes the order: the win is reported before the interstitial, and
        // neither twice.
        Assert.Equal(["level_up", "fullads_show"], EventNames(play.World));
        Assert.Contains("\"playedSong\":\"Blue Harbour\"", Lines(play.World)[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// Both ways of closing must end only the advertisement. Escape is the delicate one, because
    /// the results underneath react to the same key.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Closing_the_interstitial_after_a_play_leaves_that_plays_results_on_screen(bool byEscape)
    {
        using var play = TestGame.ForLaunch(autoplay: true);
        GameStore.PlayerLives = 5;
        GameStore.PlayerLiveConsumedTime = play.World.WallClock.Now;
        play.UseSong(new MidiChart().Tap(72, 5.0).Tap(73, 5.5).Build(), 8, PlaySceneType.PlayCircle);
        play.Open(PlaySceneType.PlayCircle);
        TestGame.WaitForDependencyCheck();
        play.Platform.ManualRealTime.Advance(AdsManager.DefaultWaitTime);
        Assert.True(play.PlayToEnd());
        Assert.True(play.World.StepUntil(() => play.World.Find(AdOverlay.ObjectName) is not null, 2.1));
        play.World.StepSeconds(AdOverlay.InterstitialSeconds);
        // under the advertisement the results' retry key does nothing
        play.Input.Press(Engine.Input.Key.Grave);
        play.World.StepSeconds(1);
        play.Input.Release(Engine.Input.Key.Grave);
        // An unchanged count shows that the retry key did not start another play beneath the
        // overlay.
        Assert.Equal(5, GameStore.PlayerLives);

        if (byEscape)
        {
            // Held for one frame and let go, so that the Escape pressed later on the results is a
            // separate press.
            play.Input.Press(Engine.Input.Key.Escape);
            play.World.Step();
            play.Input.Release(Engine.Input.Key.Escape);
        }
        else
        {
            play.World.Find(AdOverlay.ObjectName)!.GetComponent<AdOverlay>()!.CloseButton.Click();
        }
        play.World.StepSeconds(1);

        Assert.Null(play.World.Find(AdOverlay.ObjectName));
        Assert.Equal(nameof(PlaySceneType.PlayCircle), play.World.Scenes.ActiveSceneName);
        Assert.True(play.ResultsShown);
        // The chart has two taps and autoplay hits both, so this text belongs to the play just
        // finished.
        Assert.Equal("Perfect: 2", play.Display.TextPlayInfoPerfect.Text);
        // and the next Escape, on the results, goes to the song menu
        play.Input.Press(Engine.Input.Key.Escape);
        play.World.Step();
        play.Input.Release(Engine.Input.Key.Escape);
        Assert.True(play.World.StepUntil(() => play.World.Scenes.ActiveSceneName == HomeScene.Name, 2));
    }

    /// <summary>
    /// Throws when the object or its button is missing, so a renamed object fails the test at the
    /// lookup.
    /// </summary>
    private static Button Button(string name, World world) => world.Find(name)!.GetComponent<Button>()!;

    /// <summary>
    /// A missing file means that no event has been written yet and gives an empty array, which lets
    /// a test expect zero events.
    /// </summary>
    private static string[] Lines(World world)
    {
        var path = Path.Combine(world.DataFolder.Path, InProcessAnalyticsSdk.FileName);
        return File.Exists(path) ? File.ReadAllLines(path) : [];
    }

    /// <summary>
    /// ToList parses at once, so the names are those in the file at the time of the call, and each
    /// string is taken out before its document is disposed of.
    /// </summary>
    private static List<string> EventNames(World world) => Lines(world).Select(line =>
    {
        using var json = JsonDocument.Parse(line);
        return json.RootElement.GetProperty("event").GetString()!;
    }).ToList();
}
