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
        var join = g.Offsets[1];
        Assert.Equal(MathF.Sqrt(2), join.Length(), 3);
        Assert.Equal(Vector2.Normalize(new Vector2(-1, 1)).X, Vector2.Normalize(join).X, 3);
        Assert.Equal(new Vector2(0, 1), g.Offsets[0]);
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

        Assert.InRange(g.Offsets[1].Length(), 0.9f, 3.01f);
    }

    [Fact]
    public void MatchingEndsMakeALoopWithoutADuplicatePoint()
    {
        var g = new StrokeGeometry();

        g.Build([new(0, 0), new(10, 0), new(10, 10), new(0, 10), new(0, 0)], [1f], []);

        Assert.True(g.Closed);
        Assert.Equal(4, g.Count);
        Assert.Equal(MathF.Sqrt(2), g.Offsets[0].Length(), 3);
    }
}
