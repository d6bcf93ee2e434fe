using System.Numerics;
using Tandem.Engine.Core;

namespace Tandem.Engine.Drawing;

/// <summary>
/// A fading ribbon behind its object: samples the object's world position each frame (after tweens) and
/// drops points older than <see cref="Time"/>. A point is kept only when it lies far enough from the last
/// one and comes late enough after it, so a trail holds as many points at a thousand frames a second as
/// at sixty; the object's own position always ends the ribbon. Width goes from <see cref="StartWidth"/> at the object to
/// <see cref="EndWidth"/> at the oldest point. Points live in a ring buffer reused across frames, each
/// point with its time, the buffer's size a power of two. A frame visits a trail only when a point is due;
/// expired points go when the trail is read or its ring is full, and what is read is what dropping them at
/// every frame would have left.
/// </summary>
public sealed class TrailRenderer : Drawable
{
    // The points' places and times lie in rings of their own: dropping expired points reads only the
    // times, eight to a cache line, untouched since they were taken.
    private Vector3[] _positions = NewRing<Vector3>(32);
    private double[] _times = NewRing<double>(32);
    private int _head;
    private int _count;
    // the oldest point's time and the newest point, at hand for the check that most frames end with
    private double _oldestTime;
    private Vector3 _newestPosition;
    private double _newestTime;
    private float _time = 1f;
    private bool _emitting = true;
    private double _minVertexInterval = 1.0 / 60;
    // at hand for the sampling, which then reads neither the object nor the world
    private Transform _transform = null!;
    private TrailSampler _sampler = null!;

    /// <summary>Lifetime of a point in seconds.</summary>
    public new float Time
    {
        get => _time;
        set
        {
            // the points that expired under the old lifetime are gone, whatever the new one
            DropExpired();
            _time = value;
        }
    }

    /// <summary>Width at the object, in world units.</summary>
    public float StartWidth { get; set; } = 0.2f;

    /// <summary>Width at the oldest point.</summary>
    public float EndWidth { get; set; }

    /// <summary>Whether new points are added.</summary>
    public bool Emitting
    {
        get => _emitting;
        set
        {
            _emitting = value;
            Reschedule();
        }
    }

    /// <summary>Minimum distance between points.</summary>
    public float MinVertexDistance { get; set; } = 0.02f;

    /// <summary>Minimum time between points, in seconds.</summary>
    public double MinVertexInterval
    {
        get => _minVertexInterval;
        set
        {
            _minVertexInterval = value;
            Reschedule();
        }
    }

    /// <summary>Number of live points.</summary>
    public int PointCount
    {
        get
        {
            DropExpired();
            return _count;
        }
    }

    /// <summary>Point <paramref name="index"/>, 0 being the oldest.</summary>
    public Vector3 GetPoint(int index)
    {
        DropExpired();
        return PointAt(index);
    }

    /// <summary>Removes all points.</summary>
    public void Clear()
    {
        _count = 0;
        Reschedule();
    }

    /// <summary>This trail's place in the world's list of trails, or -1 when in none.</summary>
    internal int Slot { get; set; } = -1;

    /// <summary>
    /// The first moment at which a sample would add a point: negative infinity when one is wanted at once,
    /// positive infinity when none will be (not emitting). Expired points need no visit of their own; but
    /// once the newest has expired a point is wanted at once, which comes first with a lifetime shorter than
    /// the interval.
    /// </summary>
    internal double NextPointDue
    {
        get
        {
            if (!_emitting)
            {
                return double.PositiveInfinity;
            }
            if (_count == 0)
            {
                return double.NegativeInfinity;
            }
            var interval = _minVertexInterval - 1e-9;
            var due = FirstPast(_newestTime, interval, strictly: false);
            return _time >= interval ? due : Math.Min(due, FirstPast(_newestTime, _time, strictly: true));
        }
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        base.Awake();
        _transform = Transform;
        _sampler = World.Trails;
        _sampler.Add(this);
    }

    /// <summary>Enabled, on an object that is active and not destroyed, as are its parents.</summary>
    internal bool Live => Enabled && _transform.LiveInHierarchy;

    internal void Sample(double now)
    {
        SampleOnce(now);
        Reschedule();
    }

    // the points older than the lifetime at the last sampled moment (the one the sampler last passed)
    private void DropExpired()
    {
        if (_count > 0)
        {
            DropExpired(_sampler.Now);
        }
    }

    private void DropExpired(double now)
    {
        var mask = _times.Length - 1;
        while (_count > 0 && now - _oldestTime > _time)
        {
            _head = (_head + 1) & mask;
            _count--;
            _oldestTime = _times[_head];
        }
    }

    private Vector3 PointAt(int index) => _positions[(_head + index) & (_positions.Length - 1)];

    // Expired points are dropped only when the ring is full or the trail is read: the oldest ones have
    // not been touched since they were taken, and reading them at every point cost most of a sample.
    // Whether any point is left after a drop is the newest's own age.
    private void SampleOnce(double now)
    {
        var anyLeft = _count > 0 && !(now - _newestTime > _time);
        // the same test as NextPointDue's; a frame that lands on the interval up to rounding still adds its point
        if (!Emitting || (anyLeft && now - _newestTime < MinVertexInterval - 1e-9))
        {
            return;
        }
        var p = _transform.Position;
        if (anyLeft && Vector3.DistanceSquared(_newestPosition, p) < MinVertexDistance * MinVertexDistance)
        {
            return;
        }
        if (_count == _times.Length)
        {
            DropExpired(now);
            if (_count == _times.Length)
            {
                Grow();
            }
        }
        _newestPosition = p;
        _newestTime = now;
        var at = (_head + _count) & (_times.Length - 1);
        _positions[at] = p;
        _times[at] = now;
        if (_count == 0)
        {
            _oldestTime = now;
        }
        _count++;
    }

    private void Grow()
    {
        _positions = Unroll(_positions);
        _times = Unroll(_times);
        _head = 0;
    }

    // the ring's points from the oldest on, in a ring twice the length
    private T[] Unroll<T>(T[] ring)
    {
        var grown = NewRing<T>(ring.Length * 2);
        for (var i = 0; i < _count; i++)
        {
            grown[i] = ring[(_head + i) & (ring.Length - 1)];
        }
        return grown;
    }

    // The first moment `now` at which now - since reaches (or, strictly, exceeds) span, exactly as the
    // sample reckons it: the difference only grows with now, so from since + span a step or two to the
    // neighbouring doubles finds it. A frame then visits a trail only when it has work.
    private static double FirstPast(double since, double span, bool strictly)
    {
        var now = since + span;
        if (double.IsNaN(now))
        {
            return double.PositiveInfinity;
        }
        if (double.IsInfinity(now))
        {
            return now;
        }
        while (!Past(now))
        {
            now = Math.BitIncrement(now);
        }
        while (Past(Math.BitDecrement(now)))
        {
            now = Math.BitDecrement(now);
        }
        return now;

        bool Past(double moment) => strictly ? moment - since > span : moment - since >= span;
    }

    // A ring holds up to a few kilobytes. Among the small objects it would sit between one note's objects and
    // the next, spreading the objects that every frame reads over many pages; on the pinned heap the rings
    // lie apart from them (they hold no references, and nothing else pins them).
    private static T[] NewRing<T>(int length) => GC.AllocateArray<T>(length, pinned: true);

    private void Reschedule()
    {
        if (Slot >= 0)
        {
            _sampler.Reschedule(this);
        }
    }

    /// <inheritdoc />
    protected internal override void Draw(RenderContext context)
    {
        DropExpired();
        var total = _count + 1;
        if (total < 2)
        {
            return;
        }
        var points = context.Points(total);
        var widths = context.Widths(total);
        for (var i = 0; i < total; i++)
        {
            var world = i < _count ? PointAt(i) : _transform.Position;
            points[i] = context.ToScreen(world);
            var t = total == 1 ? 1f : i / (float)(total - 1);
            widths[i] = context.ToPixels(EndWidth + (StartWidth - EndWidth) * t);
        }
        context.Renderer.DrawTrail(points.AsSpan(0, total), widths.AsSpan(0, total), Color);
    }
}
