using System.Numerics;
using Raylib_cs;

namespace Tandem.Desktop.Rendering;

/// <summary>
/// The centre line of a border drawn inside a rounded rectangle, as a closed polyline (the first point
/// repeated at the end) for <see cref="StrokeGeometry"/>. The border's outer edge follows the corners a fill
/// of the same rectangle and radius gets, so a bordered card's outline sits on its fill.
/// </summary>
internal static class RoundedOutline
{
    /// <summary>Writes the points into <paramref name="points"/> (grown when short) and returns their
    /// number; 0 when the border is thick enough to cover the whole rectangle.</summary>
    public static int Build(Rectangle rect, float radius, float thickness, ref Vector2[] points)
    {
        var half = thickness / 2;
        var width = rect.Width - thickness;
        var height = rect.Height - thickness;
        if (width <= 0 || height <= 0)
        {
            return 0;
        }
        radius = Math.Clamp(radius, 0, MathF.Min(rect.Width, rect.Height) / 2);
        var inner = MathF.Max(radius - half, 0);
        var perCorner = Math.Max(Shapes.SegmentsFor(radius) / 4, 2);
        var count = 4 * (perCorner + 1) + 1;
        if (points.Length < count)
        {
            points = new Vector2[Math.Max(count, points.Length * 2)];
        }
        var left = rect.X + half + inner;
        var top = rect.Y + half + inner;
        var right = rect.X + half + width - inner;
        var bottom = rect.Y + half + height - inner;
        // corner centres clockwise on screen from the top left, each sweeping a quarter turn
        Span<Vector2> corners = [new(left, top), new(right, top), new(right, bottom), new(left, bottom)];
        var n = 0;
        for (var c = 0; c < 4; c++)
        {
            var from = MathF.PI + c * MathF.PI / 2;
            for (var i = 0; i <= perCorner; i++)
            {
                var angle = from + i * (MathF.PI / 2) / perCorner;
                points[n++] = corners[c] + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * inner;
            }
        }
        points[n++] = points[0];
        return n;
    }
}
