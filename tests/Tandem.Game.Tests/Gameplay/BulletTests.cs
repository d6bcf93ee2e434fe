/*
 * Checks what happens when a fired bullet meets a note: which note it takes, when the hit is
 * perfect, and how holds are credited and shown. Most of it runs by one path: start a play on a
 * small chart, let Launched step until the notes are out, Freeze a note at a chosen place, then
 * Press a key so that the station fires into it. The notes stand still, so the outcome depends on
 * the geometry and not on timing. The hold credit test uses a Presser on moving notes instead.
 */
using System.Numerics;
using Tandem.Engine.Core;
using Tandem.Engine.Input;
using Tandem.Engine.Physics;
using Tandem.Game.Common;
using Tandem.Game.Gameplay;
using Tandem.Game.Tests.Support;

namespace Tandem.Game.Tests.Gameplay;

public class BulletTests
{
    [Fact]
    public void A_bullet_ignores_a_note_of_the_other_side_and_stays_active()
    {
        using var play = TestGame.ForPlay();
        play.StartPlay(play.Song(new MidiChart().Tap(73, 4.0), 10));
        var red = Freeze(Launched(play).Single(), BlueStation(play));

        // A fires from the Positive station, where the note of the other side has been placed. The
        // key stays down, so the bullet is checked while still in use.
        var bullet = Press(play, Key.A, release: false);

        Assert.True(bullet.Active);
        Assert.True(bullet.Exists());
        Assert.True(red.Active);
        Assert.True(red.Exists());
    }

    [Fact]
    public void A_bullet_touching_a_newer_note_takes_the_older_active_one_and_judges_on_the_touched_one()
    {
        using var play = TestGame.ForPlay();
        var manager = play.StartPlay(play.Song(new MidiChart().Tap(72, 4.0).Tap(74, 4.5), 10));
        var notes = Launched(play);
        var (older, newer) = (notes[0], notes[1]);
        // Before links a note to the one launched ahead of it, which is how touching the newer
        // note can lead to the older.
        Assert.Same(older, newer.Before);

        // The older note is far off, so only a judgement made on the touched note is perfect.
        Freeze(older, BlueStation(play) + new Vector3(0f, 4f, 0f));
        Freeze(newer, BlueStation(play));
        Press(play, Key.A);

        Assert.False(older.Exists());
        Assert.True(older.Success);
        Assert.True(newer.Active);
        Assert.False(newer.Success);
        // The single hit is credited to the older note, but its quality comes from the touched
        // note, which lies right on the station.
        Assert.Equal((1, 1), (manager.Results.Hits, manager.Results.Perfect));
    }

    /// <summary>
    /// Perfect means offset + note radius &lt; bullet radius. With radii 0.25 and 0.5, an offset of
    /// 0.24 gives 0.49 and is perfect, while 0.25 gives exactly 0.5 and is only a hit.
    /// </summary>
    [Theory]
    [InlineData(0.25f, false)]
    [InlineData(0.24f, true)]
    [InlineData(0f, true)]
    public void A_hit_is_perfect_only_when_the_note_lies_strictly_inside_the_bullet(float offset, bool perfect)
    {
        using var play = TestGame.ForPlay();
        var manager = play.StartPlay(play.Song(new MidiChart().Tap(72, 4.0), 10));

        // Radii and positions that are exact in binary: 0.25 + 0.25 equals 0.5 exactly.
        var station = play.Station(Polarity.Positive);
        station.Transform.LocalPosition = new Vector3(-2f, -2f, 0f);
        // The template has to be replaced before the key press, since the press creates the bullet
        // from it.
        station._bulletTemplate = new Template("Bullet", go =>
        {
            go.AddComponent<CircleCollider>().Radius = 0.5f;
            var b = go.AddComponent<Bullet>();
            b.Polarity = Polarity.Positive;
            b.Active = true;
        });
        var note = Freeze(Launched(play).Single(), new Vector3(-2f + offset, -2f, 0f));
        // Freeze has set the scale to 1, so this radius is also the radius in the world.
        note.GetComponent<CircleCollider>()!.Radius = 0.25f;

        Press(play, Key.A);

        Assert.Equal(1, manager.Results.Hits);
        Assert.Equal(perfect ? 1 : 0, manager.Results.Perfect);
    }

    [Theory]
    [InlineData(1.0, 1.0f)]
    [InlineData(3.0, 2.0f)]
    public void A_held_hold_note_is_credited_the_held_time_up_to_its_length(double held, float credited)
    {
        using var play = TestGame.ForPlay();
        var manager = play.StartPlay(play.Song(new MidiChart().Hold(72, 5.0, 2.0), 12));
        MusicNote? note = null;
        var presser = new Presser(play)
        {
            DistanceFor = _ => Presser.EarlyDistance,
            HoldFor = (_, n) => { note = n; return held; },
        };

        presser.Run(8);

        Assert.NotNull(note);
        Assert.False(note.Exists());
        // The credit is the smaller of the held time and the note's 2 s, so holding for 3 s gives
        // 2. Press and release fall on frames, hence the tolerance of two steps.
        Assert.Equal(credited, note._bonusHoldDuration, 2f * (float)TestGame.PlayStep);
        Assert.Equal((1, 0), (manager.Results.Hits, manager.Results.Perfect));
        // Both rows expect the same score, so holding longer than 1 s adds nothing to it here.
        Assert.Equal(1 + 1, manager.Score);
    }

    [Fact]
    public void A_hold_shows_a_hit_effect_at_once_and_then_every_150_ms_at_the_frozen_note()
    {
        using var play = TestGame.ForPlay();
        play.StartPlay(play.Song(new MidiChart().Hold(72, 4.0, 2.0), 10));
        var note = Freeze(Launched(play).Single(), BlueStation(play));
        var bullet = Press(play, Key.A, release: false);
        Assert.True(bullet.IsHolding);
        var effectName = bullet._hitEffectTemplate!.Name;

        var seen = new HashSet<GameObject>();
        var times = new List<double>();
        var hitTime = bullet._hitTime;
        while (play.World.Time.Time < hitTime + 1.0)
        {
            // The name is tested first, so only effects enter the set, and Add returns false for
            // those seen in an earlier frame. Each effect is thus timed once, when it first
            // appears.
            foreach (var effect in play.World.Objects.Where(o => o.Name == effectName && seen.Add(o)))
            {
                times.Add(play.World.Time.Time);
                Assert.Equal(note.Transform.Position, effect.Transform.Position);
            }

            play.Step();
        }

        // Within one second effects are due at 0, 0.15, 0.30, 0.45, 0.60, 0.75 and 0.90 s after
        // the hit, which makes seven.
        Assert.Equal(7, times.Count);
        Assert.InRange(times[0] - hitTime, 0, TestGame.PlayStep);
        Assert.All(times.Zip(times.Skip(1)), pair => Assert.InRange(pair.Second - pair.First, 0.15 - TestGame.PlayStep, 0.15 + TestGame.PlayStep));
    }

    private static Vector3 BlueStation(TestGame play) => play.Station(Polarity.Positive).Transform.Position;

    /// <summary>
    /// Steps the play until the queue is empty and returns the notes in launch order, so index 0 is
    /// the oldest.
    /// </summary>
    private static List<MusicNote> Launched(TestGame play) =>
        new LaunchRecorder(play).RunUntilQueueEmpty().Launches.Select(l => l.Note).ToList();

    // Stops a note and puts it, at scale 1 and without a parent, at a world position.
    private static MusicNote Freeze(MusicNote note, Vector3 at)
    {
        note.EndMove();
        // The parent has to go before the position is set, since only without one is the local
        // position also the world position.
        note.Transform.SetParent(null, true);
        note.Transform.LocalPosition = at;
        note.Transform.LocalScale = Vector3.One;
        return note;
    }

    // Presses a key for a frame or two: the bullet appears in the press frame and meets the note in the next fixed step.
    private static Bullet Press(TestGame play, Key key, bool release = true)
    {
        play.Input.Press(key);
        play.Step();
        var station = play.Station(key == Key.A ? Polarity.Positive : Polarity.Negative);
        // Taken right after the press frame, before further steps or the release can change the
        // station's current bullet.
        var bullet = station._currentBullet!;
        play.Step(2);
        if (release)
        {
            play.Input.Release(key);
            play.Step();
        }

        return bullet;
    }
}
