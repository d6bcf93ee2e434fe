/*
 * Builds each shape out of rlgl triangles whose vertices carry their own alpha, so the GPU's
 * interpolation paints the soft edges. The entry points skip invisible input, choose a segment
 * count from the radius, then walk the outline and emit slices. Those slices go through the band,
 * edge and quad helpers down to a single routine that writes one vertex. Nothing is kept between
 * calls. Strokes read a StrokeGeometry, so its Build has to run first. Triangles come out wound
 * both ways, so backface culling must be off.
 */
using System.Numerics;
using Raylib_cs;

namespace Tandem.Desktop.Rendering;

/// <summary>
/// Anti-aliased shapes drawn as triangles with per-vertex alpha: every edge gets a feather about one
/// pixel wide, so curves look smooth whether or not the driver gives us multisampling.
/// </summary>
internal static class Shapes
{
    /// <summary>
    /// Half the width of the soft edge: alpha falls from full at 0.6 inside the true edge to zero
    /// at 0.6 outside it, a ramp 1.2 wide.
    /// </summary>
    private const float Feather = 0.6f;

    /// <summary>A filled disc.</summary>
    public static void FillCircle(Vector2 centre, float radius, Color color)
    {
        if (radius <= 0 || color.A == 0)
        {
            return;
        }
        var core = MathF.Max(radius - Feather, 0);
        // A disc smaller than the feather has no solid core left, so it dims instead of shrinking
        // further: radius 0.3 draws at half the colour's alpha.
        var alpha = radius < Feather ? (byte)(color.A * radius / Feather) : color.A;
        var segments = SegmentsFor(radius);
        var step = MathF.Tau / segments;
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < segments; i++)
        {
            // Three core vertices and six for the band. The check comes before the slice because a
            // full batch is flushed here, and a flush between vertices would split a triangle.
            Rlgl.CheckRenderBatchLimit(9);
            var a = Direction(i * step);
            var b = Direction((i + 1) * step);
            Vertex(centre, color, alpha);
            Vertex(centre + b * core, color, alpha);
            Vertex(centre + a * core, color, alpha);
            Band(centre, a, b, core, alpha, radius + Feather, 0, color);
        }
        Rlgl.End();
    }

    /// <summary>A circle outline of the given thickness, centred on the radius.</summary>
    public static void StrokeCircle(Vector2 centre, float radius, float thickness, Color color)
    {
        if (radius <= 0 || thickness <= 0 || color.A == 0)
        {
            return;
        }
        var segments = SegmentsFor(radius + thickness * 0.5f);
        var step = MathF.Tau / segments;
        var inner = MathF.Max(radius - thickness * 0.5f, 0);
        var outer = radius + thickness * 0.5f;
        // Below a thickness of 1.2 the two feathers would overlap. The ring then becomes two ramps
        // meeting at the radius, with the peak alpha lowered in proportion: thickness 0.6 peaks at
        // half.
        var thin = thickness < 2 * Feather;
        var alpha = thin ? (byte)(color.A * thickness / (2 * Feather)) : color.A;
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < segments; i++)
        {
            // Three bands of six vertices; the thin case uses only twelve of them.
            Rlgl.CheckRenderBatchLimit(18);
            var a = Direction(i * step);
            var b = Direction((i + 1) * step);
            if (thin)
            {
                Band(centre, a, b, MathF.Max(radius - Feather, 0), 0, radius, alpha, color);
                Band(centre, a, b, radius, alpha, radius + Feather, 0, color);
                continue;
            }
            Band(centre, a, b, MathF.Max(inner - Feather, 0), 0, inner + Feather, alpha, color);
            Band(centre, a, b, inner + Feather, alpha, outer - Feather, alpha, color);
            Band(centre, a, b, outer - Feather, alpha, outer + Feather, 0, color);
        }
        Rlgl.End();
    }

    /// <summary>A filled rectangle with corners rounded to <paramref name="radius"/> pixels.</summary>
    public static void FillRoundedRect(Rectangle rect, float radius, Color color)
    {
        // Keeps the corner centres from passing each other: a 40 by 20 rectangle asked for radius
        // 15 gets 10.
        radius = Math.Clamp(radius, 0, MathF.Min(rect.Width, rect.Height) / 2);
        if (rect.Width <= 0 || rect.Height <= 0 || color.A == 0)
        {
            return;
        }
        // SegmentsFor gives 16 to 256, so a corner has 4 to 64 steps. RoundedOutline uses the same
        // formula, which keeps a border's corner points at the same angles as the fill's.
        var perCorner = Math.Max(SegmentsFor(radius) / 4, 2);
        var centre = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        // corner centres clockwise on screen from the top left, each sweeping a quarter turn
        Span<Vector2> corners =
        [
            new(rect.X + radius, rect.Y + radius),
            new(rect.X + rect.Width - radius, rect.Y + radius),
            new(rect.X + rect.Width - radius, rect.Y + rect.Height - radius),
            new(rect.X + radius, rect.Y + rect.Height - radius),
        ];
        Rlgl.Begin(DrawMode.Triangles);
        var previous = Vector2.Zero;
        var previousNormal = Vector2.Zero;
        for (var c = 0; c < 4; c++)
        {
            var from = MathF.PI + c * MathF.PI / 2;
            for (var i = 0; i <= perCorner; i++)
            {
                Rlgl.CheckRenderBatchLimit(9);
                var normal = Direction(from + i * (MathF.PI / 2) / perCorner);
                var point = corners[c] + normal * radius;
                // The first point has no predecessor to join. The straight sides need no code of
                // their own: the slice from one corner's last point to the next corner's first
                // spans them.
                if (c > 0 || i > 0)
                {
                    EdgeSlice(centre, previous, previousNormal, point, normal, color);
                }
                previous = point;
                previousNormal = normal;
            }
        }
        // Joins the bottom left corner's last point to the very first one, which draws the left
        // side and closes the shape.
        EdgeSlice(centre, previous, previousNormal, corners[0] + Direction(MathF.PI) * radius, Direction(MathF.PI), color);
        Rlgl.End();
    }

    // one slice of a convex outline: a core triangle to the centre plus the feather outside it
    private static void EdgeSlice(Vector2 centre, Vector2 a, Vector2 na, Vector2 b, Vector2 nb, Color color)
    {
        // The normals point outwards, so the solid part stops one feather inside the outline.
        var aCore = a - na * Feather;
        var bCore = b - nb * Feather;
        Vertex(centre, color, color.A);
        Vertex(aCore, color, color.A);
        Vertex(bCore, color, color.A);
        Quad(aCore, color.A, bCore, color.A, b + nb * Feather, 0, a + na * Feather, 0, color);
    }

    /// <summary>A stroke along prepared geometry; weights fade the alpha per point; round ends when
    /// <paramref name="roundCaps"/> is set and the stroke is open.</summary>
    public static void Stroke(StrokeGeometry g, Color color, bool roundCaps)
    {
        // Repeated points are already dropped, so a trail resting on one spot has a count of 1 and
        // draws nothing.
        if (g.Count < 2 || color.A == 0)
        {
            return;
        }
        // A closed stroke has one more segment, from the last point back to the first: four points
        // give four segments, but three when open.
        var segments = g.Closed ? g.Count : g.Count - 1;
        Rlgl.Begin(DrawMode.Triangles);
        for (var s = 0; s < segments; s++)
        {
            Rlgl.CheckRenderBatchLimit(18);
            var i = s;
            var j = (s + 1) % g.Count;
            var ei = Edge(g, i, color);
            var ej = Edge(g, j, color);
            // Left feather, core, right feather. Neighbouring segments compute identical edge
            // points for the point they share, so they meet without a seam.
            Quad(ei.LeftOuter, 0, ej.LeftOuter, 0, ej.LeftCore, ej.Alpha, ei.LeftCore, ei.Alpha, color);
            Quad(ei.LeftCore, ei.Alpha, ej.LeftCore, ej.Alpha, ej.RightCore, ej.Alpha, ei.RightCore, ei.Alpha, color);
            Quad(ei.RightCore, ei.Alpha, ej.RightCore, ej.Alpha, ej.RightOuter, 0, ei.RightOuter, 0, color);
        }
        Rlgl.End();
        // Caps open their own triangle batch, so they come after the strip's End.
        if (roundCaps && !g.Closed)
        {
            Cap(g, 0, 1, color);
            Cap(g, g.Count - 1, g.Count - 2, color);
        }
    }

    private static void Cap(StrokeGeometry g, int end, int neighbour, Color color)
    {
        var p = g.Points[end];
        var half = g.HalfWidths[end];
        // Build keeps consecutive points at least 0.01 apart, so this difference has a direction
        // to normalise.
        var outward = Vector2.Normalize(p - g.Points[neighbour]);
        // Starts a quarter turn before the outward direction, so the half turn covers only the
        // side beyond the end: a stroke ending to the right sweeps from -90 to 90 degrees.
        var start = MathF.Atan2(outward.Y, outward.X) - MathF.PI / 2;
        var core = MathF.Max(half - Feather, 0);
        var alpha = Alpha(color, g.Weights[end], half);
        var segments = Math.Max(SegmentsFor(half) / 2, 4);
        var step = MathF.PI / segments;
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < segments; i++)
        {
            Rlgl.CheckRenderBatchLimit(9);
            var a = Direction(start + i * step);
            var b = Direction(start + (i + 1) * step);
            Vertex(p, color, alpha);
            Vertex(p + b * core, color, alpha);
            Vertex(p + a * core, color, alpha);
            Band(p, a, b, core, alpha, half + Feather, 0, color);
        }
        Rlgl.End();
    }

    private readonly record struct EdgePoints(
        Vector2 LeftOuter, Vector2 LeftCore, Vector2 RightCore, Vector2 RightOuter, byte Alpha);

    private static EdgePoints Edge(StrokeGeometry g, int i, Color color)
    {
        var p = g.Points[i];
        var (l, r) = (g.LeftOffsets[i], g.RightOffsets[i]);
        var half = g.HalfWidths[i];
        // Under one feather of half width the core collapses onto the line, and Alpha dims the
        // stroke to make up for it.
        var core = MathF.Max(half - Feather, 0);
        var outer = half + Feather;
        // At a mitred join the offsets can be longer than 1, which stretches core and feather
        // alike. The right offset is subtracted, as StrokeGeometry defines it.
        return new EdgePoints(p + l * outer, p + l * core, p - r * core, p - r * outer, Alpha(color, g.Weights[i], half));
    }

    private static byte Alpha(Color color, float weight, float half)
    {
        // A half width of 0.3 covers half, so alpha 200 with weight 0.5 comes out near 50.
        var cover = half < Feather ? half / Feather : 1f;
        return (byte)Math.Clamp(color.A * weight * cover, 0, 255);
    }

    // A ring slice between two radii along the directions a and b.
    private static void Band(Vector2 c, Vector2 a, Vector2 b, float r0, byte a0, float r1, byte a1, Color color) =>
        Quad(c + a * r0, a0, c + b * r0, a0, c + b * r1, a1, c + a * r1, a1, color);

    /// <summary>
    /// Corners go in order round the perimeter, since the split runs along p0 to p2; swapping two
    /// would fold the quad.
    /// </summary>
    private static void Quad(Vector2 p0, byte a0, Vector2 p1, byte a1, Vector2 p2, byte a2, Vector2 p3, byte a3, Color color)
    {
        Vertex(p0, color, a0);
        Vertex(p1, color, a1);
        Vertex(p2, color, a2);
        Vertex(p0, color, a0);
        Vertex(p2, color, a2);
        Vertex(p3, color, a3);
    }

    private static void Vertex(Vector2 p, Color color, byte alpha)
    {
        // rlgl gives each vertex the colour current at that moment, so the colour must be set
        // first.
        Rlgl.Color4ub(color.R, color.G, color.B, alpha);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static Vector2 Direction(float angle) => new(MathF.Cos(angle), MathF.Sin(angle));

    /// <summary>
    /// Aims for arcs about 3 units long: radius 10 gives 62.8 / 3, rounded up to 21. The floor of
    /// 16 keeps small circles round and the cap of 256 bounds the vertices of large ones.
    /// </summary>
    internal static int SegmentsFor(float radius) => Math.Clamp((int)MathF.Ceiling(MathF.Tau * radius / 3f), 16, 256);
}
