using System.Numerics;
using Tandem.Desktop.Rendering;

namespace Tandem.Desktop.Tests;

public sealed class StrokeGeometryTests
{
    [Fact]
    public void RightAngleJoinIsMitredAlongTheBisector()
    {
        var g = new StrokeGeometry();

        g.Build([new(0, 0), new(10, 0), new(10, 10)], [2f], []);

        // the join's edges lie on both segments' offset lines: sqrt(2) half widths along the bisector
        var join = g.LeftOffsets[1];
        Assert.Equal(MathF.Sqrt(2), join.Length(), 3);
        Assert.Equal(Vector2.Normalize(new Vector2(-1, 1)).X, Vector2.Normalize(join).X, 3);
        Assert.Equal(new Vector2(0, 1), g.LeftOffsets[0]);
    }

    [Fact]
    public void RepeatedPointsAreDroppedKeepingTheLaterWidth()
    {
        var g = new StrokeGeometry();

        g.Build([new(0, 0), new(5, 0), new(5, 0), new(9, 0)], [1f, 2f, 4f, 1f], []);

        Assert.Equal(3, g.Count);
        Assert.Equal(2f, g.HalfWidths[1]);
    }

    [Fact]
    public void HairpinTurnIsClampedNotSpiked()
    {
        var g = new StrokeGeometry();

        g.Build([new(0, 0), new(10, 0), new(0, 0.5f)], [2f], []);

        Assert.InRange(g.LeftOffsets[1].Length(), 0.9f, 3.01f);
    }

    [Fact]
    public void MatchingEndsMakeALoopWithoutADuplicatePoint()
    {
        var g = new StrokeGeometry();

        g.Build([new(0, 0), new(10, 0), new(10, 10), new(0, 10), new(0, 0)], [1f], []);

        Assert.True(g.Closed);
        Assert.Equal(4, g.Count);
        Assert.Equal(MathF.Sqrt(2), g.LeftOffsets[0].Length(), 3);
    }

    // A trail wider than its samples are apart, over an apex: the samples nearest it have their inner edge
    // past the corner, and the strip's triangles (drawn translucent, so any overlap shows) must cover the
    // stroke once, not twice and not leave holes, wherever the apex falls between two samples.
    [Theory]
    [InlineData(90f, 12f, 25f)] // as in a large window
    [InlineData(90f, 8f, 40f)]
    [InlineData(60f, 10f, 25f)]
    [InlineData(30f, 6f, 20f)]
    [InlineData(120f, 5f, 30f)]
    public void A_wide_trail_over_an_apex_covers_its_stroke_once(float apexDegrees, float spacing, float halfWidth)
    {
        var half = apexDegrees * MathF.PI / 360f;
        // the legs run down-left and down-right from the apex at the origin
        var left = new Vector2(-MathF.Sin(half), MathF.Cos(half));
        var right = new Vector2(MathF.Sin(half), MathF.Cos(half));
        // legs long enough that their ends lie outside the probes
        var legs = 8 * halfWidth;
        var step = halfWidth / 30;
        foreach (var phase in new[] { 0f, 0.25f, 0.5f, 0.8f })
        {
            // up one leg and down the other, a sample every `spacing`
            var points = new List<Vector2>();
            for (var d = -legs + phase * spacing; d <= legs; d += spacing)
            {
                points.Add(d < 0 ? left * -d : right * d);
            }
            var g = new StrokeGeometry();
            g.Build(points.ToArray(), [halfWidth * 2], []);
            // those whose box meets the probes' (x within two half widths of the apex, y from two above to four below)
            var triangles = CoreTriangles(g)
                .Where(t => MathF.Min(t.A.X, MathF.Min(t.B.X, t.C.X)) < 2 * halfWidth && MathF.Max(t.A.X, MathF.Max(t.B.X, t.C.X)) > -2 * halfWidth
                    && MathF.Min(t.A.Y, MathF.Min(t.B.Y, t.C.Y)) < 4 * halfWidth && MathF.Max(t.A.Y, MathF.Max(t.B.Y, t.C.Y)) > -2 * halfWidth)
                .ToList();

            // a grid of probes round the apex, away from the ends, and off the lines the triangles share
            for (var y = -2 * halfWidth + step * 0.37f; y <= 4 * halfWidth; y += step)
            {
                for (var x = -2 * halfWidth + step * 0.61f; x <= 2 * halfWidth; x += step)
                {
                    var probe = new Vector2(x, y);
                    var covered = triangles.Count(t => Inside(t, probe, Margin));
                    Assert.True(covered <= 1, $"phase {phase}: ({x:0.0}, {y:0.0}) is covered {covered} times");
                    var distance = DistanceToLine(probe, g.Points);
                    Assert.True(distance > halfWidth * 0.98f || triangles.Any(t => Inside(t, probe, -Margin)),
                        $"phase {phase}: ({x:0.0}, {y:0.0}), {distance:0.0} from the trail, is not covered");
                }
            }
        }
    }

    [Fact]
    public void A_line_crossing_itself_far_wider_than_the_stroke_keeps_both_edges()
    {
        // a loop some 16 across, crossing itself at (0, 6.25), stroked 2 wide: the edges cross near where
        // the line does, which is no tight turn's corner
        var points = Enumerable.Range(0, 41)
            .Select(i => -MathF.PI + i * MathF.Tau / 40)
            .Select(t => new Vector2(2 * t - 8 * MathF.Sin(t), -8 * MathF.Cos(t)))
            .ToArray();
        var g = new StrokeGeometry();

        g.Build(points, [2f], []);

        for (var i = 0; i < g.Count; i++)
        {
            Assert.InRange(g.LeftOffsets[i].Length(), 0.99f, 1.05f);
            Assert.InRange(g.RightOffsets[i].Length(), 0.99f, 1.05f);
        }
    }

    // the triangles of each segment's quad, split as the renderer splits them
    private static List<(Vector2 A, Vector2 B, Vector2 C)> CoreTriangles(StrokeGeometry g)
    {
        var triangles = new List<(Vector2, Vector2, Vector2)>();
        for (var i = 0; i + 1 < g.Count; i++)
        {
            var j = i + 1;
            var (leftI, leftJ) = (g.Points[i] + g.LeftOffsets[i] * g.HalfWidths[i], g.Points[j] + g.LeftOffsets[j] * g.HalfWidths[j]);
            var (rightI, rightJ) = (g.Points[i] - g.RightOffsets[i] * g.HalfWidths[i], g.Points[j] - g.RightOffsets[j] * g.HalfWidths[j]);
            triangles.Add((leftI, leftJ, rightJ));
            triangles.Add((leftI, rightJ, rightI));
        }
        return triangles;
    }

    private const float Margin = 1e-3f;

    // Whether p lies further than `margin` inside the triangle (outside, for a negative margin): a probe on
    // the edge two triangles share (up to rounding) counts in neither for overlaps, in both for holes.
    private static bool Inside((Vector2 A, Vector2 B, Vector2 C) t, Vector2 p, float margin)
    {
        var orientation = MathF.Sign(Cross(t.B - t.A, t.C - t.A));
        return orientation != 0
            && orientation * Side(t.A, t.B, p) > margin
            && orientation * Side(t.B, t.C, p) > margin
            && orientation * Side(t.C, t.A, p) > margin;
    }

    // p's distance to the left of the line from a to b (negative to its right)
    private static float Side(Vector2 a, Vector2 b, Vector2 p) => Cross(b - a, p - a) / Vector2.Distance(a, b);

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static float DistanceToLine(Vector2 p, ReadOnlySpan<Vector2> line)
    {
        var nearest = float.MaxValue;
        for (var i = 0; i + 1 < line.Length; i++)
        {
            var along = line[i + 1] - line[i];
            var t = Math.Clamp(Vector2.Dot(p - line[i], along) / along.LengthSquared(), 0, 1);
            nearest = MathF.Min(nearest, Vector2.Distance(p, line[i] + along * t));
        }
        return nearest;
    }

    [Theory]
    [InlineData(30f, 0.05f)] // a trail sampled every frame over a figure's sharp apex
    [InlineData(60f, 0.02f)]
    [InlineData(90f, 0.1f)]
    public void ATrailOverASharpApexNeverFoldsEitherEdgeBack(float apexDegrees, float spacing)
    {
        // up one side of the apex and down the other, a sample every `spacing`, a strip 0.6 wide
        var half = apexDegrees * MathF.PI / 360f;
        var up = new Vector2(MathF.Sin(half), MathF.Cos(half));
        var down = new Vector2(MathF.Sin(half), -MathF.Cos(half));
        var points = new List<Vector2>();
        for (var d = -1f; d <= 1.0001f; d += spacing)
        {
            points.Add(d < 0 ? up * (1 + d) : up + down * d);
        }
        var g = new StrokeGeometry();

        g.Build(points.ToArray(), [0.6f], []);

        for (var i = 0; i + 1 < g.Count; i++)
        {
            var forward = g.Points[i + 1] - g.Points[i];
            var h = g.HalfWidths;
            var left = g.Points[i + 1] + g.LeftOffsets[i + 1] * h[i + 1] - (g.Points[i] + g.LeftOffsets[i] * h[i]);
            var right = g.Points[i + 1] - g.RightOffsets[i + 1] * h[i + 1] - (g.Points[i] - g.RightOffsets[i] * h[i]);
            Assert.True(Vector2.Dot(left, forward) >= -1e-4f, $"left edge folds back at point {i}");
            Assert.True(Vector2.Dot(right, forward) >= -1e-4f, $"right edge folds back at point {i}");
        }
    }
}
