using System.Numerics;
using Raylib_cs;
using Tandem.Desktop.Rendering;

namespace Tandem.Desktop.Tests;

public sealed class RoundedOutlineTests
{
    private static readonly Rectangle _card = new(10, 20, 200, 60);

    [Theory]
    [InlineData(30f, 4f)]
    [InlineData(12f, 2f)]
    [InlineData(100f, 6f)] // more than the short side allows: clamped to a half circle
    public void CentreLineKeepsHalfTheBorderInsideTheRoundedEdge(float radius, float thickness)
    {
        var points = new Vector2[4];

        var count = RoundedOutline.Build(_card, radius, thickness, ref points);

        // every centre-line point is half a border in from the rounded edge: at the corner radius less half the
        // thickness from the rectangle shrunk by the radius
        var r = MathF.Min(radius, _card.Height / 2);
        var core = new Rectangle(_card.X + r, _card.Y + r, _card.Width - 2 * r, _card.Height - 2 * r);
        foreach (var p in points.AsSpan(0, count))
        {
            var nearest = Vector2.Clamp(p, new(core.X, core.Y), new(core.X + core.Width, core.Y + core.Height));
            Assert.Equal(r - thickness / 2, Vector2.Distance(p, nearest), 3);
        }
        Assert.Equal(points[0], points[count - 1]);
        var stroke = new StrokeGeometry();
        stroke.Build(points.AsSpan(0, count), [thickness], []);
        Assert.True(stroke.Closed);
        Assert.True(stroke.Count > 8);
    }

    [Fact]
    public void CornerTighterThanHalfTheBorderTurnsSquare()
    {
        var points = new Vector2[64];

        var count = RoundedOutline.Build(_card, 1f, 4f, ref points);

        var stroke = new StrokeGeometry();
        stroke.Build(points.AsSpan(0, count), [4f], []);
        Assert.True(stroke.Closed);
        Assert.Equal(new Vector2[] { new(12, 22), new(208, 22), new(208, 78), new(12, 78) }, stroke.Points.ToArray());
    }

    [Fact]
    public void BorderThickerThanTheRectangleLeavesNoLine()
    {
        var points = new Vector2[64];

        Assert.Equal(0, RoundedOutline.Build(new Rectangle(0, 0, 50, 6), 3f, 6f, ref points));
    }
}
