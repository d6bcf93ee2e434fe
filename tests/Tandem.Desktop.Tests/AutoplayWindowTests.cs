using System.Globalization;
using System.Numerics;
using Tandem.Desktop.Tests.Support;
using Tandem.Engine.Drawing;
using Tandem.Game.Common;
using Tandem.Game.Scenes;
using Xunit.Abstractions;

namespace Tandem.Desktop.Tests;

/// <summary>Plays a figure in a real window with autoplay and reads its last frame back.</summary>
public sealed class AutoplayWindowTests(ITestOutputHelper output)
{
    private static readonly ColorProbe Probe = new(tolerance: 24, search: 2);

    // Notes are drawn in the exact side colours; paths, trails and hints are blended and do not match,
    // but for a few dozen pixels where a path's segments overlap at its joins.
    private const int MinNotePixels = 200;
    private const float StationClearance = 1.5f;
    private const int PopupBand = 160;
    private const string SongRecord = "10.Rooftop_Run";
    private const string SongKey = "rooftop_run";

    // Every frame lasts exactly this long in game time, however slowly or quickly the machine draws it, and
    // the song keeps the frames' time (it plays silently, whatever sound device the machine has), so the
    // frame taken is the same on every run.
    private const string FrameStep = "0.015625";

    // A note on its way in is clear of its station and grown to a good size while it is this long before it.
    private const float ApproachMin = 0.35f;
    private const float ApproachMax = 1.4f;

    [Fact]
    public void Autoplay_shows_notes_and_stations_in_both_side_colours()
    {
        // The frame is taken when the song's chart has a note on its way on each side: at least ten seconds
        // in, so that a run of hits has been judged first. The busiest shipped song has such moments.
        double moment = MomentWithNotesOnBothSides(ShippedChart.Notes(SongRecord), from: 10);
        output.WriteLine($"frame taken at {moment:0.00} s");
        var image = WindowShot.Take(
            "autoplay",
            ["--scene", "PlayCircleOverlap", "--song", SongKey, "--autoplay", "--frame-step", FrameStep,
                "--quit-after", moment.ToString("0.00", CultureInfo.InvariantCulture)],
            output);
        var figure = PlayFigures.For(PlaySceneType.PlayCircleOverlap);
        foreach (var path in new[] { figure.Blue, figure.Red })
        {
            var color = Constants.Of(path.Polarity);
            double ring = StationRing(image, path.Station, color);
            int notes = NotePixels(image, figure, color);
            output.WriteLine($"{path.Polarity}: station ring {ring:P0} in its colour, {notes} note pixels");
            Assert.InRange(ring, 0.5, 1.0); // a pressed station is partly covered by its bullet and hit effects
            Assert.True(notes >= MinNotePixels, $"{path.Polarity}: only {notes} pixels of notes");
        }
    }

    // The first moment at which a note of each side is on its way in. The play begins a few frames after the
    // scene (its song data resolve and its chart is read first), so the moment must hold for a music clock up
    // to 0.2 s behind engine time. Notes arrive about 0.1 s after their chart time, once the margin of the
    // launch rule has passed.
    private static double MomentWithNotesOnBothSides(IReadOnlyList<(float Time, Polarity Side)> notes, double from)
    {
        double[] lags = [0, 0.1, 0.2];
        for (double t = from; t < from + 120; t += 0.05)
        {
            if (lags.All(lag => OnTheWay(notes, t - lag, Polarity.Positive) && OnTheWay(notes, t - lag, Polarity.Negative)))
            {
                return t;
            }
        }
        throw new InvalidOperationException("the chart never has notes on both sides at once");
    }

    private static bool OnTheWay(IReadOnlyList<(float Time, Polarity Side)> notes, double musicTime, Polarity side) =>
        notes.Any(n => n.Side == side && n.Time + 0.1 - musicTime is >= ApproachMin and <= ApproachMax);

    // share of points round the station's ring (idle or swollen by a press) that show the side colour
    private static double StationRing(PngImage image, Vector3 station, Color color)
    {
        double best = 0;
        foreach (var scale in new[] { 1f, 1.25f })
        {
            int hits = 0;
            const int samples = 48;
            for (int i = 0; i < samples; i++)
            {
                float angle = i * MathF.Tau / samples;
                var world = station + new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0) * PlaySceneBuilder.StationRingRadius * scale;
                var (x, y) = ColorProbe.ToPixel(image, world);
                hits += Probe.Near(image, x, y, color) ? 1 : 0;
            }
            best = Math.Max(best, hits / (double)samples);
        }
        return best;
    }

    // pixels of the exact side colour away from both stations and below the pop-up text
    private static int NotePixels(PngImage image, Figure figure, Color color)
    {
        var camera = new Camera();
        int count = 0;
        for (int y = PopupBand; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                if (!Probe.Matches(image[x, y], color))
                {
                    continue;
                }
                var world = camera.ScreenToWorld(new Vector2(x, y), image.Width, image.Height);
                if (Vector3.Distance(world, figure.Blue.Station) > StationClearance
                    && Vector3.Distance(world, figure.Red.Station) > StationClearance)
                {
                    count++;
                }
            }
        }
        return count;
    }
}
