/*
 * Measures how a key press is judged against the moment a note arrives, and checks that the tuning
 * constants agree with those judgements. Each press case plays a two-note chart: the first note is
 * taken perfectly, then the second is pressed at the given offset, and the outcome is read from
 * the change in the results.
 */
using Tandem.Engine.Input;
using Tandem.Game.Common;
using Tandem.Game.Scenes;
using Tandem.Game.Tests.Support;

namespace Tandem.Game.Tests.Scenes;

/// <summary>Presses at measured offsets from a note's arrival on a real scene.</summary>
public class TimingWindowTests
{
    public enum Outcome
    {
        Perfect,
        Hit,
        Miss,
    }

    /// <summary>
    /// The early miss is held for only 20 ms, so the key is up again 130 ms before the arrival.
    /// Held for 100 ms it would still be down 50 ms before, when the note is already within reach.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.1, Outcome.Perfect)]
    [InlineData(-0.030, 0.1, Outcome.Perfect)]
    [InlineData(0.030, 0.1, Outcome.Perfect)]
    [InlineData(-0.060, 0.1, Outcome.Hit)]
    [InlineData(0.060, 0.1, Outcome.Hit)]
    [InlineData(-0.100, 0.1, Outcome.Hit)]
    [InlineData(0.100, 0.1, Outcome.Hit)]
    [InlineData(-0.150, 0.02, Outcome.Miss)]
    [InlineData(0.150, 0.1, Outcome.Miss)]
    // a key held down well before the note meets it at the edge of reach: a hit, never a perfect
    [InlineData(-0.400, 0.6, Outcome.Hit)]
    public void A_press_is_judged_by_its_offset_from_the_arrival(double offset, double holdFor, Outcome expected)
    {
        // Frames of 2 ms keep the rounding of a press to a frame small beside the offsets tested.
        using var play = TestGame.ForLaunch(frame: 1.0 / 500.0);
        play.UseSong(new MidiChart().Tap(72, 5).Tap(74, 8).Build(), 12, PlaySceneType.PlayCircle);
        play.Open(PlaySceneType.PlayCircle);

        // The first note is taken cleanly so that misses count from then on.
        Tap(play, play.ArrivalOfJustLaunched(play.NextNote(Polarity.Positive)), 0.1);
        Assert.Equal(1, play.Manager.Results.Perfect);

        var note = play.NextNote(Polarity.Positive);
        Tap(play, play.ArrivalOfJustLaunched(note) + offset, holdFor);
        play.World.StepSeconds(0.5);

        var manager = play.Manager;
        // Hits include perfects and the first note gave one of each: 2 hits with 2 perfects is a
        // perfect, 2 with 1 is a plain hit, and 1 hit is a miss.
        var actual = manager.Results.Hits == 2
            ? manager.Results.Perfect == 2 ? Outcome.Perfect : Outcome.Hit
            : Outcome.Miss;
        Assert.Equal(expected, actual);
        if (expected == Outcome.Miss)
        {
            Assert.True(manager.Results.Misses >= 1);
        }
    }

    [Fact]
    public void The_sizes_give_windows_of_about_40_and_120_ms()
    {
        Assert.InRange(PlayTuning.PerfectWindow, 0.035f, 0.045f);
        Assert.InRange(PlayTuning.HitWindow, 0.11f, 0.13f);
    }

    [Fact]
    public void A_note_has_left_a_swollen_station_before_the_station_counts_it_as_passed_unseen()
    {
        var swollen = PlayTuning.StationScale * Game.Gameplay.PlayerActivator.PressedScale;
        // The note stops touching the station once it is the sum of both radii past the centre;
        // dividing by its speed turns that into seconds.
        var leaves = (PlayTuning.StationRadius * swollen + PlayTuning.NoteRadius * PlayTuning.ScaleAtBeat) / PlayTuning.NoteSpeed;
        Assert.InRange(leaves, PlayTuning.HitWindow, Game.Gameplay.PlayerActivator.PassedAfter * 0.75f);
    }

    /// <summary>
    /// A step follows both the press and the release, so that a frame runs with each key state.
    /// </summary>
    private static void Tap(TestGame play, double at, double holdFor)
    {
        play.StepUntilFrameAt(at);
        play.Input.Press(Key.A);
        play.World.Step();
        play.StepUntilFrameAt(at + holdFor);
        play.Input.Release(Key.A);
        play.World.Step();
    }
}
