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
        using var play = new PlayWorld();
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
            Assert.True(spawner.AllPoints.Length > 2);

            var halfway = spawner.Transform.TransformPoint(PathMath.Midpoint(spawner.AllPoints));
            var at = station.Transform.Position;
            Assert.True(Vector3.Distance(halfway, at) < 1e-3f, $"{stationName} at {at}, halfway at {halfway}");
            Assert.Equal(side, station.GetComponent<PlayerActivator>()!._polarity);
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

    [Theory]
    [MemberData(nameof(Figures))]
    public void A_launched_note_is_at_its_station_after_the_travel_time(PlaySceneType figure)
    {
        using var play = new PlayWorld(frame: 1.0 / 240.0);
        play.UseSong(new MidiChart().Tap(72, 5).Tap(73, 8).Build(), 14, figure);
        play.Open(figure);

        foreach (var (side, stationName) in new[] { (Polarity.Positive, "StationPositive"), (Polarity.Negative, "StationNegative") })
        {
            var note = play.NextNote(side);
            double arrival = play.ArrivalOfJustLaunched(note);
            play.StepUntilFrameAt(arrival);
            play.World.Step();

            var station = play.World.Find(stationName)!.Transform.Position;
            float slack = 1.1f * PlayTuning.NoteSpeed * (float)play.World.Time.DeltaTime;
            Assert.True(Vector3.Distance(note.Transform.Position, station) <= slack,
                $"{side} note at {note.Transform.Position}, station at {station}");
            Assert.InRange(note.Transform.LocalScale.X, PlayTuning.ScaleAtBeat - 0.05f, PlayTuning.ScaleAtBeat);
        }
    }
}
