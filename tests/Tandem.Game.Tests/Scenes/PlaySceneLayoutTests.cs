/*
 * Checks where the play scenes put their stations, key hints and timing meter, which colliders may
 * meet, and whether a launched note reaches its station on time. One test works from the figure
 * tables alone; the others open a real scene in a TestGame, handing it a song before Open, then
 * look pieces up by object name. Window size is set before the scene opens, and the tests that
 * read the camera or screen rectangles step two frames first. The theories run once for each
 * figure that Figures supplies.
 */
using Tandem.Engine.Physics;
using Tandem.Engine.UI;
using System.Numerics;
using Tandem.Game.Common;
using Tandem.Game.Gameplay;
using Tandem.Game.Scenes;
using Tandem.Game.Tests.Support;

namespace Tandem.Game.Tests.Scenes;

public class PlaySceneLayoutTests
{
    public static TheoryData<PlaySceneType> Figures() => FigureGeometryTests.Scenes();

    [Theory]
    [MemberData(nameof(Figures))]
    public void Each_station_sits_halfway_along_the_path_its_spawner_copied(PlaySceneType figure)
    {
        using var play = TestGame.ForLaunch();
        play.UseSong(new MidiChart().Tap(72, 30).Build(), 40, figure);
        play.Open(figure);

        foreach (var (spawnerName, stationName, side) in new[]
                 {
                     ("NoteSpawnerBlue", "StationPositive", Polarity.Positive),
                     ("NoteSpawnerRed", "StationNegative", Polarity.Negative),
                 })
        {
            var spawner = play.World.Find(spawnerName)!.GetComponent<NoteSpawner>()!;
            var station = play.World.Find(stationName)!;
            // More than two points are required so that the midpoint is measured along a real path
            // and not on one straight segment.
            Assert.True(spawner.AllPoints.Length > 2);

            // The points are local to the spawner, so the midpoint is found in local space and
            // then transformed before it is compared with the station's world position.
            var halfway = spawner.Transform.TransformPoint(PathMath.Midpoint(spawner.AllPoints));
            var at = station.Transform.Position;
            Assert.True(Vector3.Distance(halfway, at) < 1e-3f, $"{stationName} at {at}, halfway at {halfway}");
            Assert.Equal(side, station.GetComponent<PlayerActivator>()!._polarity);
            // The positive station must lie strictly left of x = 0 and the negative one strictly
            // right, so a station on the centre line fails.
            if (side == Polarity.Positive)
            {
                Assert.True(at.X < 0f);
            }
            else
            {
                Assert.True(at.X > 0f);
            }
        }
    }

    [Fact]
    public void A_note_meets_only_the_station_and_bullets_of_its_side()
    {
        using var play = TestGame.ForLaunch();
        play.UseSong(new MidiChart().Tap(72, 30).Build(), 40, PlaySceneType.PlayCircleOverlap);
        play.Open(PlaySceneType.PlayCircleOverlap);

        // Stations stay in the figure while bullets and notes are created out here, yet same-side
        // pairs are still expected to meet: the check is about layers, and distance plays no part
        // in it.
        var far = new Vector3(100f, 100f, 0f);
        var colliders = new List<(string Kind, Polarity Side, CircleCollider Collider)>();
        foreach (var (spawnerName, stationName, side) in new[]
                 {
                     ("NoteSpawnerBlue", "StationPositive", Polarity.Positive),
                     ("NoteSpawnerRed", "StationNegative", Polarity.Negative),
                 })
        {
            var station = play.World.Find(stationName)!;
            var note = play.World.Find(spawnerName)!.GetComponent<NoteSpawner>()!.MusicNoteTemplate;
            var bullet = station.GetComponent<PlayerActivator>()!._bulletTemplate;
            colliders.Add(("station", side, station.GetComponent<CircleCollider>()!));
            colliders.Add(("bullet", side, bullet.Instantiate(play.World, far).GetComponent<CircleCollider>()!));
            colliders.Add(("note", side, note.Instantiate(play.World, far).GetComponent<CircleCollider>()!));
            // The second note of each side gives the loop a pair of notes on the same side, which
            // must not meet.
            colliders.Add(("note", side, note.Instantiate(play.World, far).GetComponent<CircleCollider>()!));
        }

        // Eight colliders give 56 ordered pairs, so each pair is asked both ways round and the
        // answer must not depend on argument order.
        foreach (var a in colliders)
        {
            foreach (var b in colliders.Where(b => b.Collider != a.Collider))
            {
                // A pair meets when the sides match and exactly one of the two is a note. A
                // positive note and a positive bullet meet; a positive station and its own bullet
                // do not, nor do two positive notes, nor a positive note and the negative station.
                var meet = a.Side == b.Side && (a.Kind == "note") != (b.Kind == "note");
                Assert.True(meet == CircleCollider.LayersMeet(a.Collider, b.Collider), $"{a.Kind} {a.Side} and {b.Kind} {b.Side}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Figures))]
    public void The_spreading_success_ring_and_the_swollen_station_stop_short_of_the_key_hints(PlaySceneType figure)
    {
        // at the reference window: 72 pixels a world unit, one reference pixel a pixel
        float pixelsPerUnit = new Engine.Drawing.Camera().PixelsPerUnit(720);
        // The stroke is centred on the radius, so half its thickness lies outside and counts
        // towards the outer edge. The next line measures the station's outline in the same way.
        float ring = PlayTemplates.SuccessRingRadius * PlayTemplates.SuccessRingScale + PlayTemplates.BurstThickness / 2;
        float swollen = PlaySceneBuilder.StationRingRadius * 1.25f + 0.07f / 2;
        foreach (var path in new[] { PlayFigures.For(figure).Blue, PlayFigures.For(figure).Red })
        {
            // The width of a hint depends on its caption, so both a short and a longer caption are
            // tried.
            foreach (var caption in new[] { "A", "Tap" })
            {
                // Hint sizes are in pixels and HintOffset is in world units, so the half size is
                // divided by the scale. An axis on which the station lies within the box then
                // counts as zero: with an offset of (0, 2) and a half height of 0.25 the gap is
                // 1.75, whatever the width.
                var half = new Vector2(PlayHints.Width(caption), PlayHints.Height) / 2 / pixelsPerUnit;
                // distance from the station to the nearest point of the hint's box
                var gap = Vector2.Max(Vector2.Abs(path.HintOffset) - half, Vector2.Zero).Length();
                // The hint must clear whichever outline reaches further, the ring or the station.
                Assert.True(gap > Math.Max(ring, swollen), $"{path.Polarity} {caption}: the hint is {gap:0.00} from the station");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Figures))]
    public void The_key_hints_keep_clear_of_the_timing_meter_and_its_words(PlaySceneType figure)
    {
        using var play = TestGame.ForLaunch();
        play.UseSong(new MidiChart().Tap(72, 30).Build(), 40, figure);
        play.Open(figure);
        play.World.StepFrames(2);

        const float clearance = 6f;
        foreach (var hintName in new[] { "TapTutorialA", "TapTutorialD" })
        {
            var hint = play.World.Find(hintName)!.GetComponent<UiElement>()!.ScreenRect(1280, 720);
            foreach (var meterName in new[] { "HitErrorMeter", "MeterEarly", "MeterLate" })
            {
                var meter = play.World.Find(meterName)!.GetComponent<UiElement>()!.ScreenRect(1280, 720);
                // Each term is the gap on one side, negative where the boxes overlap on that axis,
                // and the largest one counts. A hint spanning x 100 to 180 and a meter starting at
                // x 200 are 20 apart even if they share the same rows; boxes that overlap on both
                // axes give a negative result and fail.
                var apart = Math.Max(Math.Max(meter.X - (hint.X + hint.Width), hint.X - (meter.X + meter.Width)),
                    Math.Max(meter.Y - (hint.Y + hint.Height), hint.Y - (meter.Y + meter.Height)));
                Assert.True(apart >= clearance, $"{hintName} is {apart:0.0} px from {meterName}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Figures))]
    public void Stations_and_hints_stay_inside_a_tall_narrow_window(PlaySceneType figure)
    {
        using var play = TestGame.ForLaunch();
        play.Input.ScreenWidth = 600;
        play.Input.ScreenHeight = 800;
        play.UseSong(new MidiChart().Tap(72, 30).Build(), 40, figure);
        play.Open(figure);
        play.World.StepFrames(2);

        var camera = play.World.Camera;
        foreach (var name in new[] { "StationPositive", "StationNegative" })
        {
            var station = play.World.Find(name)!.Transform.Position;
            // The scale follows from the window height alone, so a narrow window does not shrink
            // this radius unless the camera widens its view.
            float reach = PlaySceneBuilder.StationRingRadius * camera.PixelsPerUnit(800);
            var centre = camera.WorldToScreen(station, 600, 800);
            // Horizontally the whole ring must fit; vertically only the centre is checked.
            Assert.InRange(centre.X - reach, 0f, 600f);
            Assert.InRange(centre.X + reach, 0f, 600f);
            Assert.InRange(centre.Y, 0f, 800f);
        }
        foreach (var name in new[] { "TapTutorialA", "TapTutorialD" })
        {
            var rect = play.World.Find(name)!.GetComponent<UiElement>()!.ScreenRect(600, 800);
            Assert.True(rect.X >= 0f && rect.X + rect.Width <= 600f, $"{name} spans {rect.X}..{rect.X + rect.Width}");
        }
    }

    [Fact]
    public void A_window_of_the_reference_shape_or_wider_keeps_the_reference_view()
    {
        using var play = TestGame.ForLaunch();
        play.Input.ScreenWidth = 1600;
        play.Input.ScreenHeight = 720;
        play.UseSong(new MidiChart().Tap(72, 30).Build(), 40, PlaySceneType.Play2Rect);
        play.Open(PlaySceneType.Play2Rect);
        play.World.StepFrames(2);

        // Half the view height is 5 units, so 720 pixels cover 10 units, which is the 72 pixels a
        // unit used for the hint distances above.
        Assert.Equal(5f, play.World.Camera.OrthographicSize);
    }

    [Theory]
    [MemberData(nameof(Figures))]
    public void A_launched_note_is_at_its_station_after_the_travel_time(PlaySceneType figure)
    {
        // Short frames keep the distance a note covers in one frame, and so the slack below,
        // small.
        using var play = TestGame.ForLaunch(frame: 1.0 / 240.0);
        // The chart yields a positive note first and a negative one second, the order in which the
        // loop asks for them.
        play.UseSong(new MidiChart().Tap(72, 5).Tap(73, 8).Build(), 14, figure);
        play.Open(figure);

        foreach (var (side, stationName) in new[] { (Polarity.Positive, "StationPositive"), (Polarity.Negative, "StationNegative") })
        {
            var note = play.NextNote(side);
            double arrival = play.ArrivalOfJustLaunched(note);
            play.StepUntilFrameAt(arrival);
            play.World.Step();

            var station = play.World.Find(stationName)!.Transform.Position;
            // A frame rarely falls exactly on the arrival, so the note may be off by one frame of
            // travel plus a tenth.
            float slack = 1.1f * PlayTuning.NoteSpeed * (float)play.World.Time.DeltaTime;
            Assert.True(Vector3.Distance(note.Transform.Position, station) <= slack,
                $"{side} note at {note.Transform.Position}, station at {station}");
            // The scale may be slightly short of its value at the beat but must not have gone past
            // it.
            Assert.InRange(note.Transform.LocalScale.X, PlayTuning.ScaleAtBeat - 0.05f, PlayTuning.ScaleAtBeat);
        }
    }
}
