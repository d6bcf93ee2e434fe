using System.Numerics;

namespace Tandem.Desktop.Rendering;

/// <summary>
/// Turns a polyline with a half width per point into the offset directions of its two edges, with
/// mitred joins so that consecutive segments meet without gaps or overlaps (overlaps would show as
/// darker joints once the stroke is translucent). On the inside of a sharp turn between short segments
/// (a trail sampled every frame round a figure's apex) a full mitre would reach back past the neighbouring
/// points and fold the strip over itself; there the inner edge comes in only as far as those segments
/// reach, while the outer edge keeps its mitre; where the stroke is wider than its samples are apart, the
/// inner edge's crossings are taken out, so that the strip covers the stroke once. Repeated points are
/// dropped first: trails sample a resting object every frame.
/// </summary>
internal sealed class StrokeGeometry
{
    // beyond this a sharp corner is cut (bevelled by the clamp) instead of growing a long spike
    private const float MiterLimit = 3f;
    private const float MinSegmentSquared = 0.0001f;
    // the most segments a loop of an edge is looked for across (the length along the line bounds it first)
    private const int LoopWindow = 48;
    // how far, in half widths, a tight turn's inner corner lies from the points it gathers: 1 / sin(half
    // the apex's angle), so apexes down to about 30 degrees
    private const float LoopReach = 4f;

    private Vector2[] _points = new Vector2[64];
    private float[] _halfWidths = new float[64];
    private float[] _weights = new float[64];
    private Vector2[] _left = new Vector2[64];
    private Vector2[] _right = new Vector2[64];
    private Vector2[] _edge = new Vector2[64];
    private float[] _along = new float[64];

    /// <summary>Points kept after dropping repeats.</summary>
    public int Count { get; private set; }

    /// <summary>Whether the first and last input points coincided, making the stroke a loop.</summary>
    public bool Closed { get; private set; }

    public ReadOnlySpan<Vector2> Points => _points.AsSpan(0, Count);

    public ReadOnlySpan<float> HalfWidths => _halfWidths.AsSpan(0, Count);

    /// <summary>Per-point share (0..1) of the colour's alpha, for fading strokes.</summary>
    public ReadOnlySpan<float> Weights => _weights.AsSpan(0, Count);

    /// <summary>Left edge offset per point: left edge = point + offset * half width.</summary>
    public ReadOnlySpan<Vector2> LeftOffsets => _left.AsSpan(0, Count);

    /// <summary>Right edge offset per point: right edge = point - offset * half width.</summary>
    public ReadOnlySpan<Vector2> RightOffsets => _right.AsSpan(0, Count);

    /// <summary>Builds the stroke; <paramref name="widths"/> holds one width for all points or one per point,
    /// <paramref name="weights"/> is empty or one alpha share per point.</summary>
    public void Build(ReadOnlySpan<Vector2> points, ReadOnlySpan<float> widths, ReadOnlySpan<float> weights)
    {
        EnsureCapacity(points.Length);
        Count = 0;
        for (var i = 0; i < points.Length; i++)
        {
            var width = widths.Length == 1 ? widths[0] : widths[i];
            var weight = weights.IsEmpty ? 1f : weights[i];
            if (Count > 0 && Vector2.DistanceSquared(_points[Count - 1], points[i]) < MinSegmentSquared)
            {
                // keep the later sample's width and weight: it is the fresher one
                _halfWidths[Count - 1] = width * 0.5f;
                _weights[Count - 1] = weight;
                continue;
            }
            _points[Count] = points[i];
            _halfWidths[Count] = width * 0.5f;
            _weights[Count] = weight;
            Count++;
        }
        Closed = Count > 3 && Vector2.DistanceSquared(_points[0], _points[Count - 1]) < MinSegmentSquared * 100;
        if (Closed)
        {
            Count--;
        }
        for (var i = 0; i < Count; i++)
        {
            Join(i);
        }
        RemoveLoops(_left, 1f);
        RemoveLoops(_right, -1f);
    }

    // Round a turn tighter than the stroke is wide, the edge on its inside crosses itself: the offsets of
    // the samples nearest the corner reach past it, and the strip drawn there overlaps itself, which a
    // translucent stroke shows as a brighter sliver along the corner. Where an edge segment crosses a
    // later one, the points between take the crossing, the corner of the edge as it should be, so their
    // quads close to triangles there. `sign` is +1 for the left edge and -1 for the right.
    private void RemoveLoops(Vector2[] offsets, float sign)
    {
        var n = Count;
        var edge = _edge;
        var along = _along;
        var widest = 0f;
        for (var i = 0; i < n; i++)
        {
            edge[i] = _points[i] + offsets[i] * (sign * _halfWidths[i]);
            along[i] = i == 0 ? 0 : along[i - 1] + Vector2.Distance(_points[i - 1], _points[i]);
            widest = MathF.Max(widest, _halfWidths[i]);
        }
        // the points a loop gathers lie on both sides of its turn, each within LoopReach half widths of it
        var span = 2 * LoopReach * widest;
        for (var a = 0; a + 3 < n; a++)
        {
            var last = a + 2;
            while (last < Math.Min(n - 2, a + LoopWindow) && along[last + 1] - along[a + 1] <= span)
            {
                last++;
            }
            for (var b = last; b >= a + 2; b--)
            {
                if (!Crossing(edge[a], edge[a + 1], edge[b], edge[b + 1], out var corner) || !AllNear(a + 1, b, corner))
                {
                    continue;
                }
                for (var i = a + 1; i <= b; i++)
                {
                    edge[i] = corner;
                    if (_halfWidths[i] > 0)
                    {
                        offsets[i] = (corner - _points[i]) * (sign / _halfWidths[i]);
                    }
                }
                a = b - 1;
                break;
            }
        }
    }

    // Whether the points from first to last lie near the crossing, as round a tight turn; the edges of a
    // line that crosses itself further away cross too, and there the stroke is drawn as it lies.
    private bool AllNear(int first, int last, Vector2 corner)
    {
        for (var i = first; i <= last; i++)
        {
            var reach = LoopReach * _halfWidths[i];
            if (Vector2.DistanceSquared(_points[i], corner) > reach * reach)
            {
                return false;
            }
        }
        return true;
    }

    // where segments p0-p1 and q0-q1 cross, if they do
    private static bool Crossing(Vector2 p0, Vector2 p1, Vector2 q0, Vector2 q1, out Vector2 at)
    {
        var dp = p1 - p0;
        var dq = q1 - q0;
        var denominator = Cross(dp, dq);
        at = default;
        if (MathF.Abs(denominator) < 1e-9f)
        {
            return false;
        }
        var t = Cross(q0 - p0, dq) / denominator;
        var u = Cross(q0 - p0, dp) / denominator;
        if (t < 0 || t > 1 || u < 0 || u > 1)
        {
            return false;
        }
        at = p0 + dp * t;
        return true;
    }

    private void Join(int i)
    {
        var hasPrevious = i > 0 || Closed;
        var hasNext = i < Count - 1 || Closed;
        if (!hasPrevious && !hasNext)
        {
            _left[i] = _right[i] = Vector2.Zero;
            return;
        }
        var before = hasPrevious ? Normal(At(i - 1), _points[i]) : Vector2.Zero;
        var after = hasNext ? Normal(_points[i], At(i + 1)) : Vector2.Zero;
        var sum = before + after;
        if (!hasPrevious || !hasNext || sum.LengthSquared() < 1e-6f)
        {
            // an end, or the path doubling back on itself
            _left[i] = _right[i] = hasNext ? after : before;
            return;
        }
        var miter = Vector2.Normalize(sum);
        var scale = 1f / MathF.Max(Vector2.Dot(miter, after), 1f / MiterLimit);
        // how far back along either segment the inner corner may reach: the shorter of the two
        var reach = MathF.Min(Vector2.Distance(At(i - 1), _points[i]), Vector2.Distance(_points[i], At(i + 1)));
        var along = MathF.Abs(Vector2.Dot(miter, Vector2.Normalize(_points[i] - At(i - 1))));
        var inner = along * scale * _halfWidths[i] > reach ? reach / (along * _halfWidths[i]) : scale;
        // a left turn has its inside on the left
        var turnsLeft = Cross(_points[i] - At(i - 1), At(i + 1) - _points[i]) > 0;
        _left[i] = miter * (turnsLeft ? inner : scale);
        _right[i] = miter * (turnsLeft ? scale : inner);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private Vector2 At(int index) => _points[(index + Count) % Count];

    private static Vector2 Normal(Vector2 from, Vector2 to)
    {
        var d = Vector2.Normalize(to - from);
        return new Vector2(-d.Y, d.X);
    }

    private void EnsureCapacity(int n)
    {
        if (_points.Length >= n)
        {
            return;
        }
        var size = Math.Max(n, _points.Length * 2);
        Array.Resize(ref _points, size);
        Array.Resize(ref _halfWidths, size);
        Array.Resize(ref _weights, size);
        Array.Resize(ref _left, size);
        Array.Resize(ref _right, size);
        Array.Resize(ref _edge, size);
        Array.Resize(ref _along, size);
    }
}
