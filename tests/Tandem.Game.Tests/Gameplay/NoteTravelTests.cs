/*
 * Follows notes from their launch to their end: the link to the note before, the hold trail, the
 * travel, being taken and the bonus. A test starts a play on a small chart, lets LaunchRecorder
 * run until the queue is empty, and then works on the launched notes directly. The latest note of
 * each side is kept in static members of MusicNote, which the chaining test reads.
 */
using System.Numerics;
using Tandem.Engine.Core;
using Tandem.Game.Common;
using Tandem.Game.Gameplay;
using Tandem.Game.Tests.Support;

namespace Tandem.Game.Tests.Gameplay;

public class NoteTravelTests
{
    [Fact]
    public void Each_side_chains_its_own_notes_and_a_destroyed_predecessor_counts_as_none()
    {
        using var play = TestGame.ForPlay();
        play.StartPlay(play.Song(new MidiChart().Tap(72, 4.0).Tap(73, 4.2).Tap(74, 4.4).Tap(75, 4.6), 10));
        var launches = new LaunchRecorder(play).RunUntilQueueEmpty().Launches;
        // Launches come in chart order, and here pitches 72 and 74 go to the blue side, 73 and 75
        // to the red, so the sides alternate.
        var (blue1, red1, blue2, red2) = (launches[0].Note, launches[1].Note, launches[2].Note, launches[3].Note);

        Assert.Same(blue1, blue2.Before);
        Assert.Same(red1, red2.Before);
        // blue1 was launched before red1, so one chain over both sides would have given red1 a
        // predecessor.
        Assert.False(red1.Before.Exists());
        Assert.Same(blue2, MusicNote.CurrentBlueNote);
        Assert.Same(red2, MusicNote.CurrentRedNote);

        play.World.Destroy(blue1.GameObject);
        play.Step();

        Assert.False(blue2.Before.Exists());
    }

    [Theory]
    [InlineData(0.49, false)]
    [InlineData(0.5, true)]
    public void A_note_of_half_a_second_or_more_is_a_hold_note_with_a_trail_of_its_length(double length, bool hold)
    {
        using var play = TestGame.ForPlay();
        play.StartPlay(play.Song(new MidiChart().Hold(72, 4.0, length), 10));

        var note = new LaunchRecorder(play).RunUntilQueueEmpty().Launches.Single().Note;

        Assert.Equal(hold, note.IsHold);
        Assert.Equal(hold, note._trailRenderer.Emitting);
        // A length of exactly 0.5 already counts as a hold. Below that the duration is 0, not the
        // 0.49 from the chart.
        Assert.Equal(hold ? 0.5f : 0f, note._holdDuration);
        if (hold)
        {
            Assert.Equal(0.5f, note._trailRenderer.Time);
        }
    }

    [Fact]
    public void A_note_reaches_its_station_at_full_size_after_the_travel_time_and_removes_itself_after_twice_that()
    {
        using var play = TestGame.ForPlay();
        play.StartPlay(play.Song(new MidiChart().Tap(73, 4.0), 10));
        var note = new LaunchRecorder(play).RunUntilQueueEmpty().Launches.Single().Note;

        // Stops one step short of the arrival, hence the small distance still allowed and a scale
        // between 98 and 100 % of _scaleAtBeat.
        play.World.StepSeconds(TestGame.TravelDuration - TestGame.PlayStep);

        var station = play.Station(Polarity.Negative).Transform.Position;
        Assert.InRange(Vector3.Distance(note.Transform.Position, station), 0f, 0.05f);
        Assert.InRange(note.Transform.LocalScale.X, note._scaleAtBeat * 0.98f, note._scaleAtBeat);
        Assert.True(note.Active);

        // launched on a frame of its due moment, it ends its travel exactly twice the travel time later
        play.World.StepSeconds(TestGame.TravelDuration);
        // Two travel times less one step have now passed since the launch, so the note must still
        // be there; the next step completes them and removes it.
        Assert.True(note.Exists());
        play.Step();
        Assert.False(note.Exists());
    }

    [Fact]
    public void A_taken_note_stops_where_it_is_and_never_removes_itself()
    {
        using var play = TestGame.ForPlay();
        play.StartPlay(play.Song(new MidiChart().Tap(72, 4.0), 10));
        var note = new LaunchRecorder(play).RunUntilQueueEmpty().Launches.Single().Note;
        play.Step(20);

        // Taking a note ends both its movement and its removal at the end of the travel, so from
        // here on it lives until something else destroys it.
        note.Hit();
        var at = note.Transform.Position;
        play.World.StepSeconds(5);

        Assert.True(note.Exists());
        Assert.Equal(at, note.Transform.Position);
    }

    [Theory]
    [InlineData(true, 5f, 4)]
    [InlineData(true, 1f, 2)]
    [InlineData(false, 0f, 0)]
    public void A_taken_hold_note_pays_on_destruction_for_the_credited_share_capped_at_its_length(
        bool credit, float heldSeconds, int bonus)
    {
        using var play = TestGame.ForPlay();
        var manager = play.StartPlay(play.Song(new MidiChart().Hold(72, 4.0, 2.0), 10));
        var note = new LaunchRecorder(play).RunUntilQueueEmpty().Launches.Single().Note;
        manager._perfectStreak = 3;
        // Read before the hit, so the sum at the end also shows that neither Hit nor an uncredited
        // destruction adds points.
        var score = manager.Score;

        note.Hit();
        if (credit)
        {
            note.AddBonus(heldSeconds);
        }

        play.World.Destroy(note.GameObject);
        play.Step();

        Assert.Equal(Math.Min(heldSeconds, 2f), note._bonusHoldDuration);
        // At this streak a credited second is worth 2 points: 5 s held is cut to the note's 2 s
        // and pays 4, 1 s pays 2.
        Assert.Equal(score + bonus, manager.Score);
    }

    [Fact]
    public void A_spawner_without_path_points_launches_nothing_and_the_chart_moves_on()
    {
        using var play = TestGame.ForPlay();
        var manager = play.StartPlay(play.Song(new MidiChart().Tap(72, 4.0).Tap(72, 4.5).Tap(73, 5.0), 10));
        manager._noteSpawnerBlue.AllPoints = [];

        var launches = new LaunchRecorder(play).RunUntilQueueEmpty().Launches;

        Assert.Equal(Polarity.Negative, Assert.Single(launches).Side);
        // Two blue records meet the missing path, yet the warning is logged just once.
        Assert.Single(play.World.Logger.Lines, l => l.Level == Engine.Logging.LogLevel.Warning);
    }
}
