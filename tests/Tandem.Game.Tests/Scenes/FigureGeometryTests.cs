/*
 * Checks the geometry of each play figure and the tuning constants that the hits depend on. The
 * theories take their cases from the PlaySceneType enum, look up the figure in PlayFigures and
 * examine its blue and red paths, whose points are stored relative to the path's origin. No world
 * is built, so a failure here points at the figure data or the constants themselves.
 */
using System.Numerics;
using Tandem.Game.Common;
using Tandem.Game.Scenes;

namespace Tandem.Game.Tests.Scenes;

public class FigureGeometryTests
{
    /// <summary>
    /// Built from the enum, so a new scene type is tested without a change here; AutoplayTests
    /// takes its figures from this method too.
    /// </summary>
    public static TheoryData<PlaySceneType> Scenes()
    {
        var data = new TheoryData<PlaySceneType>();
        foreach (var scene in Enum.GetValues<PlaySceneType>())
        {
            data.Add(scene);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Stations_sit_on_their_own_half_and_both_paths_are_one_length(PlaySceneType scene)
    {
        var figure = PlayFigures.For(scene);

        Assert.Equal(Polarity.Positive, figure.Blue.Polarity);
        Assert.Equal(Polarity.Negative, figure.Red.Polarity);
        Assert.True(figure.Blue.Station.X < -0.5f, $"blue station at {figure.Blue.Station}");
        Assert.True(figure.Red.Station.X > 0.5f, $"red station at {figure.Red.Station}");
        // The last argument is a number of decimal places: the lengths must agree to three.
        Assert.Equal(figure.Blue.Length, figure.Red.Length, 3);
        Assert.InRange(figure.TravelDuration, 1.5f, 2.5f);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Paths_stay_on_screen_below_the_title_band(PlaySceneType scene)
    {
        var figure = PlayFigures.For(scene);
        foreach (var path in new[] { figure.Blue, figure.Red })
        {
            foreach (var local in path.LocalPoints)
            {
                var world = path.Origin + local;
                Assert.InRange(world.X, -7.5f, 7.5f);
                Assert.InRange(world.Y, -4.2f, 3.3f);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_path_passes_its_station_only_once(PlaySceneType scene)
    {
        var figure = PlayFigures.For(scene);
        foreach (var path in new[] { figure.Blue, figure.Red })
        {
            var local = path.Station - path.Origin;
            float half = path.Length / 2f;
            for (float s = 0; s <= path.Length; s += 0.05f)
            {
                // The station lies halfway along, so samples less than 1.5 from the middle are
                // near it by design. On a path 12 long, those between 4.5 and 7.5 are skipped.
                if (Math.Abs(s - half) < 1.5f)
                {
                    continue;
                }
                float gap = Vector3.Distance(PathMath.PointAt(path.LocalPoints, s), local);
                Assert.True(gap > 1f, $"{path.Polarity} path comes within {gap} of its station at {s} of {path.Length}");
            }
        }
    }

    [Fact]
    public void Figures_are_all_different()
    {
        // Points are compared in world space as text with two decimals, so figures that differ by
        // less than that count as the same.
        var shapes = PlayFigures.All.Select(f => string.Join(";", f.Blue.LocalPoints.Select(p => (f.Blue.Origin + p).ToString("F2", null)))).ToList();

        Assert.Equal(shapes.Count, shapes.Distinct().Count());
        Assert.Equal(Enum.GetValues<PlaySceneType>().Length, PlayFigures.All.Count);
    }

    [Fact]
    public void Tuning_gives_a_40_ms_perfect_window_and_a_120_ms_reach()
    {
        Assert.Equal(0.040f, PlayTuning.PerfectWindow, 3);
        Assert.Equal(0.120f, PlayTuning.HitWindow, 3);
        // A press held long before the note meets it at the edge of reach, which is never perfect.
        float reach = PlayTuning.HitWindow * PlayTuning.NoteSpeed;
        // The distance a note travels within the hit window, plus the note's radius, must be no
        // less than the bullet's radius.
        Assert.True(reach + PlayTuning.NoteRadius >= PlayTuning.BulletRadius);
    }
}
