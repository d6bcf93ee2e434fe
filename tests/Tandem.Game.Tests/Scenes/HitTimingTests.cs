using Tandem.Game.Common;
using Tandem.Game.Gameplay;
using Tandem.Game.Songs;
using Tandem.Game.Tests.Support;

namespace Tandem.Game.Tests.Scenes;

/// <summary>Early and late: the hits' timing figures, the meter and pop-up during a play, and the results.</summary>
public class HitTimingTests
{
    [Theory]
    [InlineData(new double[0], 0, 0, false)]
    [InlineData(new[] { 0.030 }, 30, 0, true)]
    [InlineData(new[] { -0.010, 0.010 }, 0, 10, false)]
    [InlineData(new[] { 0.020, 0.022 }, 21, 1, true)]
    // exactly 20 ms off is not worth a calibration
    [InlineData(new[] { -0.020, -0.020 }, -20, 0, false)]
    [InlineData(new[] { -0.030, -0.010, -0.050 }, -30, 16, true)]
    public void Mean_and_spread_are_in_whole_milliseconds(double[] offsets, int meanMs, int spreadMs, bool suggests)
    {
        var timing = new HitTiming();
        foreach (var offset in offsets)
        {
            timing.Add((float)offset);
        }

        Assert.Equal((meanMs, spreadMs, suggests), (timing.MeanMs, timing.SpreadMs, timing.SuggestsCalibration));
    }

    [Fact]
    public void The_meter_keeps_the_latest_twenty()
    {
        var timing = new HitTiming();
        for (var i = 1; i <= 25; i++)
        {
            timing.Add(i / 1000f);
        }

        Assert.Equal(20, timing.RecentKept);
        Assert.Equal(0.025f, timing.Recent(0));
        Assert.Equal(0.006f, timing.Recent(19));
        Assert.Throws<ArgumentOutOfRangeException>(() => timing.Recent(20));
    }

    [Theory]
    // on time: perfect, nothing under the pop-up, no advice
    [InlineData(0, "", 0, null)]
    // notes 60 ms later than heard: the heard presses are 60 ms early, plain hits marked EARLY
    [InlineData(60, "EARLY", -60, "early")]
    [InlineData(-60, "LATE", 60, "late")]
    public void Each_hit_shows_its_timing_and_the_results_give_the_mean_and_spread(int offsetMs, string popupWord,
        int expectedMean, string? lean)
    {
        using var game = TestGame.ForLaunch(new LaunchOptions(Autoplay: true, HeardAutoplay: true));
        GameStore.AudioOffset = offsetMs;
        game.UseSong(new MidiChart().Tap(72, 5).Tap(73, 5.5).Tap(74, 6).Tap(75, 6.5).Build(), 9, PlaySceneType.PlayCircle);
        game.Open(PlaySceneType.PlayCircle);
        var display = game.Display;

        game.StepUntil(() => game.Manager._consumedNotes == 1, 10, "the first hit");
        Assert.Equal(popupWord, display.TextPopupTiming!.Text);
        Assert.Equal(1, display.HitMeter!.TickCount);
        Assert.True(game.PlayToEnd());

        Assert.Equal(4, display.HitMeter.TickCount);
        // presses land on the 60 Hz frame nearest the heard moment
        Assert.InRange(game.Manager.Timing.MeanMs, expectedMean - 9, expectedMean + 9);
        Assert.Equal($"Mean offset: {game.Manager.Timing.MeanMs} ms", display.TextPlayInfoMeanOffset!.Text);
        Assert.Equal($"Spread: {game.Manager.Timing.SpreadMs} ms", display.TextPlayInfoSpread!.Text);
        var off = Math.Abs(game.Manager.Timing.MeanMs);
        Assert.Equal(lean is null ? "" : $"Your hits land {off} ms {lean} on average: try Calibrate in Settings",
            display.TextCalibrationHint!.Text);
    }
}
