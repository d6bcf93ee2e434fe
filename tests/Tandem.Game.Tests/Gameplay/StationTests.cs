/*
 * Checks how the two stations turn keys and touches into bullets, and what becomes of notes that
 * nobody takes. A test starts a play, queues input on play.Input and steps the world so that the
 * stations act on it, then reads the station's current bullet and finger id and the manager's
 * counts. A press creates a bullet and its release removes it; a bullet that took no note counts
 * as a miss. Where the test's own note sits at 30 s, it is too far off to meet a bullet.
 */
using System.Numerics;
using Tandem.Engine.Core;
using Tandem.Engine.Input;
using Tandem.Game.Common;
using Tandem.Game.Gameplay;
using Tandem.Game.Tests.Support;

namespace Tandem.Game.Tests.Gameplay;

public class StationTests
{
    /// <summary>
    /// The x that divides the screen: below it a touch belongs to the Positive (blue) station,
    /// above it to the Negative (red) one, and exactly on it to neither.
    /// </summary>
    private const float Middle = 640f;

    /// <summary>
    /// Each device listens to one kind of input: with a mouse present the touch is ignored, without
    /// one the key is.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    public void A_station_takes_keys_on_a_device_with_a_mouse_and_touches_on_one_without(
        bool mousePresent, bool byTouch, bool activates)
    {
        using var play = TestGame.ForPlay(mousePresent: mousePresent);
        play.StartPlay(play.Song(new MidiChart().Tap(72, 30), 5));

        if (byTouch)
        {
            play.Input.TouchBegin(1, new Vector2(200f, 500f));
        }
        else
        {
            play.Input.Press(Key.A);
        }

        play.Step();

        Assert.Equal(activates, play.Station(Polarity.Positive)._currentBullet.Exists());
    }

    [Theory]
    [InlineData(Middle - 1f, true, false)]
    [InlineData(Middle, false, false)]
    [InlineData(Middle + 1f, false, true)]
    public void A_touch_on_the_middle_line_activates_neither_station(float x, bool blue, bool red)
    {
        using var play = TestGame.ForPlay(mousePresent: false);
        play.StartPlay(play.Song(new MidiChart().Tap(72, 30), 5));

        play.Input.TouchBegin(1, new Vector2(x, 400f));
        play.Step();

        Assert.Equal(blue, play.Station(Polarity.Positive)._currentBullet.Exists());
        Assert.Equal(red, play.Station(Polarity.Negative)._currentBullet.Exists());
    }

    [Fact]
    public void A_tap_lifted_within_the_frame_it_began_in_presses_and_releases_the_station_as_a_key_tap_does()
    {
        using var play = TestGame.ForPlay(mousePresent: false);
        var manager = play.StartPlay(play.Song(new MidiChart().Tap(72, 30), 5));
        // Misses count only after the first hit, so a hit is reported up front; without it the
        // miss expected below would stay at 0.
        manager.NoteSuccess(Polarity.Positive, false);
        var blue = play.Station(Polarity.Positive);

        play.Input.TouchBegin(3, new Vector2(300f, 400f));
        play.Input.TouchEnd(3, new Vector2(300f, 400f));
        play.Step();

        // its bullet came and went, taking nothing: one miss
        Assert.Equal(1, manager._wrongNotes);
        Assert.False(blue._currentBullet.Exists());
        Assert.Equal(-1, blue._fingerId);
        play.Step();
        // The lifted touch is still listed in the frame that handles it and is gone one frame
        // later.
        Assert.Equal(0, play.World.Input.TouchCount);
    }

    [Fact]
    public void A_second_finger_on_the_same_half_takes_over_and_only_its_lift_removes_the_newest_bullet()
    {
        using var play = TestGame.ForPlay(mousePresent: false);
        play.StartPlay(play.Song(new MidiChart().Tap(72, 30), 5));
        var station = play.Station(Polarity.Positive);

        play.Input.TouchBegin(1, new Vector2(100f, 400f));
        play.Step();
        var first = station._currentBullet!;
        play.Input.TouchBegin(2, new Vector2(300f, 400f));
        play.Step();
        var second = station._currentBullet!;
        Assert.NotSame(first, second);
        Assert.Equal(2, station._fingerId);

        play.Input.TouchEnd(1, new Vector2(100f, 400f));
        play.Step();
        // Finger 2 holds the station by now, so the lift of finger 1 removes neither bullet.
        Assert.True(first.Exists() && second.Exists());

        play.Input.TouchEnd(2, new Vector2(300f, 400f));
        play.Step();
        Assert.True(first.Exists());
        Assert.False(second.Exists());
        Assert.Equal(-1, station._fingerId);
    }

    [Fact]
    public void Letting_go_of_both_keys_of_a_side_leaves_no_bullet_behind_to_take_the_next_note()
    {
        using var play = TestGame.ForPlay();
        var manager = play.StartPlay(play.Song(new MidiChart().Tap(72, 6), 9));
        manager.NoteSuccess(Polarity.Positive, false);
        var blue = play.Station(Polarity.Positive);

        // A, then Left while A is still down: a bullet for each press; neither meets a note
        play.Input.Press(Key.A);
        play.Step();
        play.Input.Press(Key.Left);
        play.Step();
        play.Input.Release(Key.Left);
        play.Step();
        play.Input.Release(Key.A);
        play.Step();

        // Looks through the station's children rather than at _currentBullet, which holds the
        // newest bullet and would not show an older one left behind.
        Assert.DoesNotContain(blue.Transform.Children, c => c.GameObject.GetComponent<Bullet>().Exists());
        Assert.Equal(2, manager._wrongNotes);
        // the note then passes its station untaken
        Assert.True(play.World.StepUntil(() => play.Queue.Count == 0 && !play.Notes.Any(), 10));
        Assert.Equal(1, manager._consumedNotes);
        // Two presses that met no note and the note that went by make three misses.
        Assert.Equal(3, manager._wrongNotes);
    }

    [Fact]
    public void A_note_that_a_hung_frame_carries_over_its_station_is_missed_and_the_next_press_takes_the_next_note()
    {
        using var play = TestGame.ForPlay();
        var manager = play.StartPlay(play.Song(new MidiChart().Tap(72, 6).Tap(72, 7), 10));
        manager.NoteSuccess(Polarity.Positive, false);
        var carried = play.NextNote(Polarity.Positive);
        // The offset is in seconds and negative before arrival. The note is stopped just under 0.2
        // s short of its station, so a hang of 0.6 s carries it to about 0.4 s beyond.
        Assert.True(play.World.StepUntil(() => carried.ArrivalOffset > -0.2f, 5));

        // one frame hangs for 0.6 s while the music plays on: the note goes from short of the station's reach to
        // far beyond it
        play.Platform.StallAt = 0;
        play.Platform.StallSeconds = 0.6;
        play.World.StepFrames(2);

        Assert.InRange(carried.ArrivalOffset, 0.35f, 0.45f);
        Assert.False(carried.Active);
        Assert.Equal(1, manager._wrongNotes);

        // The missed note must have given up its place as the current blue note, or the press
        // below would be tried against it instead of the note at 7 s.
        var next = MusicNote.CurrentBlueNote!;
        Assert.Equal(7f, next.NoteTime);
        Assert.True(play.World.StepUntil(() => next.ArrivalOffset >= 0f, 5));
        play.Input.Press(Key.A);
        play.Step();
        play.Step();

        Assert.True(next.Success);
        Assert.False(carried.Success);
        // One hit is the plain one reported at the start, the other is the note just taken, and
        // that one alone was perfect.
        Assert.Equal(2, manager.Results.Hits);
        Assert.Equal(1, manager.Results.Perfect);
    }

    /// <summary>
    /// The press begins at 300, in the blue half. It ends in the red half, on the middle line or
    /// where it began, by a lift or a cancel, and the outcome must be the same each time.
    /// </summary>
    [Theory]
    [InlineData(TouchPhase.Ended, 900f)]
    [InlineData(TouchPhase.Ended, Middle)]
    [InlineData(TouchPhase.Canceled, 900f)]
    [InlineData(TouchPhase.Canceled, 300f)]
    public void The_finger_that_began_a_press_ends_it_wherever_it_is_lifted_or_when_it_is_cancelled(
        TouchPhase end, float x)
    {
        using var play = TestGame.ForPlay(mousePresent: false);
        var manager = play.StartPlay(play.Song(new MidiChart().Tap(72, 30), 5));
        manager.NoteSuccess(Polarity.Positive, false);
        var blue = play.Station(Polarity.Positive);
        var red = play.Station(Polarity.Negative);

        play.Input.TouchBegin(1, new Vector2(300f, 400f));
        play.Step();
        var bullet = blue._currentBullet!;
        play.Input.TouchMove(1, new Vector2(x, 400f));
        play.Step();
        if (end == TouchPhase.Ended)
        {
            play.Input.TouchEnd(1, new Vector2(x, 400f));
        }
        else
        {
            play.Input.TouchCancel(1, new Vector2(x, 400f));
        }
        play.Step();

        // no live bullet stays behind to take the next note for free, and the other station saw nothing
        Assert.False(bullet.Exists());
        Assert.Equal(-1, blue._fingerId);
        Assert.Equal(1, manager._wrongNotes);
        Assert.False(red._currentBullet.Exists());
        // Gives the swollen station time to shrink back before its scale is read.
        play.World.StepSeconds(0.2);
        Assert.Equal(blue._initialScale, blue.Transform.LocalScale.X, 1e-5f);
    }

    [Fact]
    public void A_lift_of_another_finger_on_the_other_half_does_not_end_the_press()
    {
        using var play = TestGame.ForPlay(mousePresent: false);
        play.StartPlay(play.Song(new MidiChart().Tap(72, 30), 5));
        var blue = play.Station(Polarity.Positive);

        play.Input.TouchBegin(1, new Vector2(300f, 400f));
        play.Input.TouchBegin(2, new Vector2(900f, 400f));
        play.Step();
        // Finger 2 began on the red half and lifts over the blue one. The station goes by the
        // finger's id and not by where the lift happens, so finger 1 keeps its press.
        play.Input.TouchEnd(2, new Vector2(200f, 400f));
        play.Step();

        Assert.True(blue._currentBullet.Exists());
        Assert.Equal(1, blue._fingerId);
    }

    /// <summary>
    /// With frames of 1 ms a press is acted on in the first frame at or after it: 3.2004 waits for
    /// 3.201, while 3.201 falls on a frame and does not wait for the next.
    /// </summary>
    [Theory]
    [InlineData(3.2004, 3.201)]
    [InlineData(3.201, 3.201)]
    [InlineData(3.2019, 3.202)]
    public void At_the_desktop_update_rate_a_press_between_frames_is_acted_on_at_the_next_millisecond(
        double pressAt, double actsAt)
    {
        using var play = TestGame.ForPlay(frameSeconds: 1.0 / 1000, fixedSeconds: 1.0 / 1000);
        play.StartPlay(play.Song(new MidiChart().Tap(72, 30), 8));
        var station = play.Station(Polarity.Positive);
        // Brings the clock to 3.2 s, just short of the press times, whatever time StartPlay has
        // used up.
        play.World.StepSeconds(3.2 - play.World.Time.Time);

        play.Input.Press(Key.A, at: pressAt);
        while (!station._currentBullet.Exists())
        {
            play.Step();
        }

        Assert.Equal(actsAt, play.World.Time.Time, 1e-9);
        // The input keeps the moment of the press itself, not that of the frame that acted on it.
        Assert.Equal(pressAt, play.World.Input.GetKeyDownTime(Key.A), 1e-12);
    }

    [Fact]
    public void A_press_and_release_in_one_frame_creates_and_removes_a_bullet_that_counts_a_miss()
    {
        using var play = TestGame.ForPlay();
        var manager = play.StartPlay(play.Song(new MidiChart().Tap(72, 30), 5));
        manager.NoteSuccess(Polarity.Positive, false);

        play.Input.Press(Key.A);
        play.Input.Release(Key.A);
        play.Step();

        // Both events are handled in one step, so the bullet is already gone here; the miss below
        // is the trace that it existed.
        Assert.DoesNotContain(play.World.Objects, o => o.GetComponent<Bullet>() is not null);
        Assert.Equal(1, manager.Results.Misses);
    }

    [Fact]
    public void A_press_swells_the_station_and_lights_its_hint_and_the_release_undoes_both()
    {
        using var play = TestGame.ForPlay();
        play.StartPlay(play.Song(new MidiChart().Tap(72, 30), 5));
        var station = play.Station(Polarity.Negative);
        var hint = station._tapTutorial!;

        play.Input.Press(Key.D);
        // After 0.2 s the swelling has settled at 1.25 times the initial scale, and the hint
        // stands at twice its initial alpha.
        play.World.StepSeconds(0.2);
        Assert.Equal(station._initialScale * 1.25f, station.Transform.LocalScale.X, 1e-5f);
        Assert.Equal(hint._initialTextAlpha * 2f, hint._text.Color.A);

        play.Input.Release(Key.D);
        play.World.StepSeconds(0.2);
        Assert.Equal(station._initialScale, station.Transform.LocalScale.X, 1e-5f);
        Assert.Equal(hint._initialTextAlpha, hint._text.Color.A);
    }

    [Fact]
    public void A_note_leaving_its_station_untaken_is_one_miss_and_a_taken_one_none()
    {
        using var play = TestGame.ForPlay();
        var manager = play.StartPlay(play.Song(new MidiChart().Tap(72, 5.0).Tap(74, 6.0), 10));
        var seen = new HashSet<MusicNote>();
        // The first note is taken at the perfect distance; with -1 for later presses the second
        // one goes by untaken. AfterFrame collects the notes as they appear, because play.Notes no
        // longer lists them once they are gone and the missed one is inspected at the end.
        var presser = new Presser(play)
        {
            DistanceFor = press => press == 0 ? Presser.PerfectDistance : -1f,
            AfterFrame = () => seen.UnionWith(play.Notes),
        };

        presser.Run(10);

        var missed = Assert.Single(seen, n => n.NoteTime == 6f);
        Assert.Equal((1, 1), (manager.Results.Hits, manager.Results.Misses));
        Assert.False(missed.Active);
        Assert.False(missed.Success);
    }
}
