using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tandem.Engine.Core;
using Tandem.Engine.Drawing;

namespace Tandem.Engine.Tweens;

/// <summary>
/// Everything a playing tween reads and writes in a step, by value: the runner keeps one of these per
/// playing tween or sequence in a single array, so a step walks that array and touches nothing else but
/// the targets it writes. A <see cref="Tween"/> holds its own copy until it plays. Kept small, since a
/// step's cost is mostly the walk: a move along a path has no end values, and its cursor takes their place.
/// </summary>
/// <remarks>
/// The sizes are chosen: with a sequence's time beside it, a slot takes 72 bytes.
/// </remarks>
[StructLayout(LayoutKind.Explicit)]
internal struct TweenState
{
    /// <summary>The <see cref="Transform"/>, <see cref="TrailRenderer"/> or <c>Action&lt;float&gt;</c> it writes, by kind.</summary>
    [FieldOffset(0)]
    public object Target;

    [FieldOffset(8)]
    public Vector3[]? Path;

    [FieldOffset(16)]
    public double Elapsed;

    [FieldOffset(24)]
    public double Duration;

    [FieldOffset(32)]
    public Vector3 From;

    [FieldOffset(44)]
    public Vector3 To;

    // the path's length and its cursor: the segment reached, the distance at its start and its length
    // (negative: not measured yet)
    [FieldOffset(32)]
    public float PathLength;

    [FieldOffset(36)]
    public float SegmentStart;

    [FieldOffset(40)]
    public float SegmentLength;

    [FieldOffset(44)]
    public int Segment;

    [FieldOffset(56)]
    private byte _kind;

    [FieldOffset(57)]
    private byte _ease;

    [FieldOffset(58)]
    public bool Begun;

    /// <summary>The runner's record of the slot holding this state (a tween's own copy leaves it empty).</summary>
    [FieldOffset(59)]
    public SlotStatus Status;

    public TweenState(TweenKind kind, object target, double duration, Vector3[]? path)
    {
        _kind = (byte)kind;
        Target = target;
        Duration = duration;
        Path = path;
        Ease = Ease.OutQuad;
        if (kind == TweenKind.LocalPath)
        {
            SegmentLength = -1;
        }
    }

    public readonly TweenKind Kind => (TweenKind)_kind;

    public Ease Ease
    {
        readonly get => (Ease)_ease;
        set => _ease = (byte)value;
    }

    /// <summary>Advances by <paramref name="dt"/>; returns the time left over once complete, or a negative value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double Advance(double dt)
    {
        if (!Begun)
        {
            Begin();
        }
        // in locals: the target written in between might, for all the compiler knows, be this state
        var elapsed = Elapsed + dt;
        var duration = Duration;
        Elapsed = elapsed;
        var t = duration <= 0 ? 1 : Math.Min(1, elapsed / duration);
        Apply((float)Easing.Evaluate(Ease, t));
        return elapsed >= duration ? elapsed - duration : -1;
    }

    // start values are read when the tween first plays
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Begin()
    {
        Begun = true;
        switch (Kind)
        {
            case TweenKind.Scale:
                From = ((Transform)Target).LocalScale;
                break;
            case TweenKind.MoveWorld:
                From = ((Transform)Target).Position;
                break;
            case TweenKind.TrailWidths:
                var trail = (TrailRenderer)Target;
                From = new Vector3(trail.StartWidth, trail.EndWidth, 0);
                break;
            case TweenKind.LocalPath:
                var path = Path!;
                for (var i = 1; i < path.Length; i++)
                {
                    PathLength += Vector3.Distance(path[i - 1], path[i]);
                }
                break;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Apply(float p)
    {
        // the factories pair each kind with its target's type, so the target is taken as it is, unchecked:
        // a type check would read the object's header, often a cache line the step has no other need of
        switch (Kind)
        {
            case TweenKind.Scale:
                Unsafe.As<Transform>(Target).LocalScale = Vector3.Lerp(From, To, p);
                break;
            case TweenKind.MoveWorld:
                Unsafe.As<Transform>(Target).Position = Vector3.Lerp(From, To, p);
                break;
            case TweenKind.TrailWidths:
                var trail = Unsafe.As<TrailRenderer>(Target);
                trail.StartWidth = From.X + (To.X - From.X) * p;
                trail.EndWidth = From.Y + (To.Y - From.Y) * p;
                break;
            case TweenKind.LocalPath:
                Unsafe.As<Transform>(Target).LocalPosition = PointAt(p * PathLength);
                break;
            case TweenKind.Value:
                Unsafe.As<Action<float>>(Target)(From.X + (To.X - From.X) * p);
                break;
        }
    }

    // walks forward from the last segment: linear progress only ever moves forward
    private Vector3 PointAt(float distance)
    {
        var path = Path!;
        if (path.Length == 1 || PathLength <= 0)
        {
            return path[0];
        }
        if (distance < SegmentStart)
        {
            Segment = 0;
            SegmentStart = 0;
            SegmentLength = -1;
        }
        // the current segment's length is kept, so a step within one segment measures nothing
        while (Segment < path.Length - 2)
        {
            var length = SegmentLengthOf(path);
            if (SegmentStart + length >= distance)
            {
                break;
            }
            SegmentStart += length;
            Segment++;
            SegmentLength = -1;
        }
        var a = path[Segment];
        var b = path[Segment + 1];
        var segmentLength = SegmentLengthOf(path);
        var f = segmentLength <= 0 ? 1f : Math.Clamp((distance - SegmentStart) / segmentLength, 0f, 1f);
        return Vector3.Lerp(a, b, f);
    }

    private float SegmentLengthOf(Vector3[] path)
    {
        if (SegmentLength < 0)
        {
            SegmentLength = Vector3.Distance(path[Segment], path[Segment + 1]);
        }
        return SegmentLength;
    }
}
