/*
 * Converts between points of a polyline and distances walked along it from its first point, by
 * going through the segments in order and adding up their lengths. It holds no state.
 */
using System.Numerics;

namespace Tandem.Game.Scenes;

/// <summary>Arc-length measures of a polyline, as the notes travel it (straight segments, constant speed).</summary>
public static class PathMath
{
    public static float Length(IReadOnlyList<Vector3> points)
    {
        double length = 0;
        for (int i = 1; i < points.Count; i++)
        {
            length += Vector3.Distance(points[i - 1], points[i]);
        }
        return (float)length;
    }

    public static Vector3 PointAt(IReadOnlyList<Vector3> points, float distance)
    {
        double walked = 0;
        for (int i = 1; i < points.Count; i++)
        {
            double segment = Vector3.Distance(points[i - 1], points[i]);
            // Skipping empty segments avoids a division by zero. For (0,0,0), (3,0,0), (3,4,0) and
            // distance 5, the second segment starts with 3 walked, so the share is 0.5 and the
            // result (3,2,0).
            if (segment > 0 && walked + segment >= distance)
            {
                float share = (float)((distance - walked) / segment);
                return Vector3.Lerp(points[i - 1], points[i], share);
            }
            walked += segment;
        }
        // A distance beyond the end gives the last point; an empty list throws here.
        return points[^1];
    }

    public static Vector3 Midpoint(IReadOnlyList<Vector3> points) => PointAt(points, Length(points) / 2f);

    /// <summary>Arc-length position of the point of the path nearest to <paramref name="point"/>.</summary>
    public static float DistanceAlong(IReadOnlyList<Vector3> points, Vector3 point)
    {
        double walked = 0;
        double best = double.MaxValue;
        double bestAlong = 0;
        for (int i = 1; i < points.Count; i++)
        {
            Vector3 a = points[i - 1];
            Vector3 ab = points[i] - a;
            float segment = ab.Length();
            // Projects the point onto the segment and clamps to its ends; an empty segment counts
            // as its start.
            float t = segment > 0 ? Math.Clamp(Vector3.Dot(point - a, ab) / (segment * segment), 0f, 1f) : 0f;
            double gap = Vector3.Distance(a + ab * t, point);
            // Strictly less, so the earliest of equally near places wins.
            if (gap < best)
            {
                best = gap;
                bestAlong = walked + segment * t;
            }
            walked += segment;
        }
        return (float)bestAlong;
    }
}
