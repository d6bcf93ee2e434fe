/*
 * Checks when note records leave the play's queue and which of them launch a note. Each test
 * builds a small chart, starts it, and lets a LaunchRecorder run frames until the queue is empty;
 * the recorder's launches and removals, with their clock and frame, are then compared with the due
 * times. The rules that show are one record a frame, strictly from the head of the queue, and no
 * launch for a record that comes due too early in the play.
 */
using Tandem.Game.Common;
using Tandem.Game.Tests.Support;

namespace Tandem.Game.Tests.Gameplay;

/// <summary>The test plays travel for 2 s, so a note is due once the clock reaches its time - 1.9 s.</summary>
public class SpawnRuleTests
{
    private const float Due = TestGame.TravelDuration - 0.1f;
    private static readonly float _frame = (float)TestGame.PlayStep;

    [Fact]
    public void A_note_due_before_the_clock_passes_the_travel_time_is_dropped_and_a_later_one_launches()
    {
        using var play = TestGame.ForPlay();
        play.StartPlay(play.Song(new MidiChart().Tap(72, 3.0).Tap(74, 4.0), 10));

        var run = new LaunchRecorder(play).RunUntilQueueEmpty();

        // Both records leave the queue, at 3.0 - 1.9 = 1.1 s and 4.0 - 1.9 = 2.1 s, but the first
        // does so before the clock has passed 2 s and so launches nothing.
        Assert.Equal(2, run.Removals.Count);
        AssertFirstFrameAtOrAfter(1.1f, run.Removals[0]);
        AssertFirstFrameAtOrAfter(2.1f, run.Removals[1]);
        var launch = Assert.Single(run.Launches);
        Assert.Equal(4f, launch.NoteTime);
        Assert.Equal(Polarity.Positive, launch.Side);
        Assert.Equal(run.Removals[1], launch.Clock);
    }

    /// <summary>
    /// Even pitches go to Positive and odd ones to Negative. The second case puts the higher pitch
    /// first, which shows that notes of equal time keep the chart's order.
    /// </summary>
    [Theory]
    [InlineData(73, 74, Polarity.Negative, Polarity.Positive)]
    [InlineData(76, 75, Polarity.Positive, Polarity.Negative)]
    public void Notes_of_equal_time_launch_on_consecutive_frames_on_the_side_of_their_parity(
        int first, int second, Polarity firstSide, Polarity secondSide)
    {
        using var play = TestGame.ForPlay();
        play.StartPlay(play.Song(new MidiChart().Tap(first, 5.0).Tap(second, 5.0), 10));

        var run = new LaunchRecorder(play).RunUntilQueueEmpty();

        Assert.Equal([firstSide, secondSide], run.Launches.Select(l => l.Side));
        Assert.Equal(run.Launches[0].Frame + 1, run.Launches[1].Frame);
        AssertFirstFrameAtOrAfter(5f - Due, run.Launches[0].Clock);
    }

    [Fact]
    public void Records_are_taken_strictly_in_queue_order_so_an_earlier_overlapped_note_waits_behind_its_head()
    {
        // The long note starts first but ends last, so it stands behind the short one in the queue.
        using var play = TestGame.ForPlay();
        play.StartPlay(play.Song(new MidiChart().Hold(72, 4.0, 4.0).Tap(73, 5.0), 12));
        Assert.Equal([5f, 4f], play.Queue.Select(r => r.Time));

        var run = new LaunchRecorder(play).RunUntilQueueEmpty();

        Assert.Equal([5f, 4f], run.Launches.Select(l => l.NoteTime));
        AssertFirstFrameAtOrAfter(5f - Due, run.Launches[0].Clock);
        // The 4.0 note was due at 2.1 s already, but it goes one frame after the head, which
        // leaves at 3.1 s.
        Assert.Equal(run.Launches[0].Frame + 1, run.Launches[1].Frame);
    }

    [Fact]
    public void A_backlog_of_due_notes_is_worked_off_one_record_a_frame()
    {
        var chart = new MidiChart();
        for (var i = 0; i < 6; i++)
        {
            chart.Tap(72 + i % 2, 4.0);
        }

        using var play = TestGame.ForPlay();
        play.StartPlay(play.Song(chart, 10));

        var run = new LaunchRecorder(play).RunUntilQueueEmpty();

        Assert.Equal(6, run.Launches.Count);
        // All six are due at 2.1 s, so their frames must run f, f + 1 and so on up to f + 5,
        // without a gap.
        Assert.Equal(Enumerable.Range(0, 6).Select(i => run.Launches[0].Frame + i), run.Launches.Select(l => l.Frame));
    }

    // The record leaves in the first frame whose clock has reached the due moment.
    private static void AssertFirstFrameAtOrAfter(float due, float clock)
    {
        // The clock moves in whole steps and can pass the due moment by up to one of them; the
        // 1e-5 absorbs float rounding.
        Assert.InRange(clock, due - 1e-5f, due + _frame + 1e-5f);
    }
}
