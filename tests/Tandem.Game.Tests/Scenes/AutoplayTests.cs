using Tandem.Engine.Core;
using Tandem.Game.Common;
using Tandem.Game.Gameplay;
using Tandem.Game.Songs;
using Tandem.Game.Tests.Support;

namespace Tandem.Game.Tests.Scenes;

/// <summary>Whole plays of every figure, by the autoplay input and by nobody.</summary>
public class AutoplayTests
{
    public static TheoryData<PlaySceneType> Figures() => FigureGeometryTests.Scenes();

    [Theory]
    [MemberData(nameof(Figures))]
    public void Autoplay_takes_every_note_perfect(PlaySceneType figure)
    {
        var chart = new MidiChart();
        // both sides, close pairs on one side, and a run longer than the capped streak
        double[] times = [5.0, 5.3, 5.45, 5.8, 6.1, 6.25, 6.4, 6.9, 7.2, 7.5, 7.65, 8.0, 8.3, 8.7, 9.0, 9.3];
        int[] pitches = [72, 73, 74, 75, 76, 73, 72, 75, 74, 73, 76, 75, 72, 73, 74, 75];
        for (int i = 0; i < times.Length; i++)
        {
            chart.Tap(pitches[i], times[i]);
        }
        using var play = TestGame.ForLaunch(autoplay: true);
        play.UseSong(chart.Build(), 13, figure);
        play.Open(figure);

        Assert.True(play.PlayToEnd());

        var manager = play.Manager;
        Assert.Equal(times.Length, manager.Results.Hits);
        Assert.Equal(times.Length, manager.Results.Perfect);
        Assert.Equal(0, manager.Results.Misses);
        Assert.Equal(PerfectRunScore(times.Length), manager.Score);
        Assert.Equal($"Score: {manager.Score}", play.Display.TextPlayInfoScore.Text);
        Assert.Equal("Accuracy: 100%", play.Display.TextPlayInfoSuccessRate.Text);
    }

    [Fact]
    public void On_a_touch_screen_autoplay_touches_each_half_and_the_hints_say_tap()
    {
        using var play = TestGame.ForLaunch(autoplay: true, mouse: false);
        play.UseSong(new MidiChart().Tap(72, 5).Tap(73, 5.3).Hold(74, 5.6, 0.8).Tap(75, 6.9).Build(), 10,
            PlaySceneType.PlayArcOverlap);
        play.Open(PlaySceneType.PlayArcOverlap);

        Assert.NotNull(play.World.Find("TapTutorialTap"));
        Assert.True(play.PlayToEnd());
        Assert.Equal(4, play.Manager.Results.Perfect);
        Assert.Equal(0, play.Manager.Results.Misses);
        Assert.Equal(2 + 3 + 4 + 5 + 4, play.Manager.Score);
    }

    [Theory]
    [InlineData(PlaySceneType.PlayCircleOverlap)]
    [InlineData(PlaySceneType.PlaySquareDiamond)]
    public void Without_input_a_play_scores_nothing(PlaySceneType figure)
    {
        using var play = TestGame.ForLaunch();
        play.UseSong(new MidiChart().Tap(72, 5).Tap(73, 5.5).Tap(74, 6).Hold(75, 6.5, 1).Build(), 10, figure);
        play.Open(figure);

        Assert.True(play.PlayToEnd());

        Assert.Equal(0, play.Manager.Score);
        Assert.Equal(0, play.Manager.Results.Hits);
        // misses before the first hit do not count
        Assert.Equal("Miss: 0", play.Display.TextPlayInfoMiss.Text);
        Assert.Equal("Accuracy: 0%", play.Display.TextPlayInfoSuccessRate.Text);
    }

    [Fact]
    public void Autoplay_holds_hold_notes_to_their_end_and_earns_each_full_bonus()
    {
        // Nothing else is hit while a hold lasts, so each bonus is the streak after its own hit, plus one.
        var chart = new MidiChart()
            .Tap(72, 5.0)
            .Hold(73, 5.5, 1.0)
            .Tap(74, 7.0)
            .Hold(76, 7.5, 2.0)
            .Tap(75, 10.0);
        using var play = TestGame.ForLaunch(autoplay: true);
        play.UseSong(chart.Build(), 14, PlaySceneType.PlayCircle);
        play.Open(PlaySceneType.PlayCircle);

        Assert.True(play.PlayToEnd());

        // hits score 2, 3, 4, 5, 6; the holds (hit at streaks 2 and 4) pay 3 and 5
        Assert.Equal(5, play.Manager.Results.Perfect);
        Assert.Equal(0, play.Manager.Results.Misses);
        Assert.Equal(2 + 3 + 4 + 5 + 6 + 3 + 5, play.Manager.Score);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void Autoplay_releases_between_close_notes_of_one_side_at_any_frame_rate(int framesPerSecond)
    {
        // A hold that ends just as the next note of its side arrives, then two taps 0.2 s apart. Notes of one
        // side launched closer than a bullet's reach (about 0.12 s) can share a first contact, and the hit
        // is then judged on whichever the bullet touches first.
        var chart = new MidiChart().Hold(72, 5.0, 1.0).Tap(74, 6.0).Tap(76, 7.0).Tap(72, 7.2);
        using var play = TestGame.ForLaunch(autoplay: true, frame: 1.0 / framesPerSecond);
        play.UseSong(chart.Build(), 11, PlaySceneType.PlayCircle);
        play.Open(PlaySceneType.PlayCircle);

        Assert.True(play.PlayToEnd());

        Assert.Equal(4, play.Manager.Results.Perfect);
        Assert.Equal(0, play.Manager.Results.Misses);
        // the hold, cut a moment short for the next press, still pays its full bonus of 2
        Assert.Equal(2 + 3 + 4 + 5 + 2, play.Manager.Score);
    }

    [Fact]
    public void A_restart_in_the_middle_of_a_hold_gives_a_fresh_play_that_autoplay_takes_whole()
    {
        using var play = TestGame.ForLaunch(autoplay: true);
        GameStore.PlayerLives = 5;
        GameStore.PlayerLiveConsumedTime = play.Platform.ManualWallClock.Now;
        play.UseSong(new MidiChart().Tap(72, 5).Hold(74, 5.5, 2).Tap(73, 6).Tap(75, 8.5).Build(), 11, PlaySceneType.PlayDiamond);
        play.Open(PlaySceneType.PlayDiamond);
        Assert.True(play.World.StepUntil(() => play.Manager.Results.Hits == 3, 20));
        var first = play.Manager;

        play.Display.ButtonRestart.Click();
        Assert.True(play.World.StepUntil(() => GameManager.Instance != first && GameManager.Instance.Exists()
            && GameManager.Instance!.IsPlaying, 2));
        Assert.True(play.PlayToEnd());

        Assert.Equal(4, play.Manager.Results.Perfect);
        Assert.Equal(0, play.Manager.Results.Misses);
    }

    [Fact]
    public void Headless_results_are_written_as_lines_ending_with_the_best_and_the_run_ends()
    {
        using var play = TestGame.ForLaunch(autoplay: true, headless: true);
        play.UseSong(new MidiChart().Tap(72, 5).Tap(73, 5.4).Tap(74, 5.8).Build(), 9, PlaySceneType.PlayTriangle);
        var output = new StringWriter();
        play.Open(PlaySceneType.PlayTriangle);
        play.World.Find("HeadlessResults")!.GetComponent<Game.Scenes.HeadlessResults>()!.Output = output;

        Assert.True(play.World.StepUntil(() => play.World.QuitRequested, 30));

        Assert.Equal(["Perfect: 3", "Miss: 0", "Accuracy: 100%", "Score: 9", "Mean offset: 0 ms", "Spread: 0 ms", "Best: 9"],
            output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    // Perfect hits score the streak after the hit plus one, the streak capped at 10.
    private static int PerfectRunScore(int hits) => Enumerable.Range(1, hits).Sum(i => Math.Min(i, 10) + 1);
}
