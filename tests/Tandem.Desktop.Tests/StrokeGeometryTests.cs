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
