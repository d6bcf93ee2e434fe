using System.Numerics;
using Tandem.Engine.Core;
using Tandem.Engine.Drawing;

namespace Tandem.Engine.Tweens;

/// <summary>
/// Changes one property over a duration on the engine's frame time. It plays by itself once created
/// (unless appended to a <see cref="Sequence"/>, which then plays it in turn); start values are read when
/// it begins. Created through <see cref="TweenExtensions"/>.
/// </summary>
public sealed class Tween : Playable
{
    private readonly Transform? _transform;
    private readonly TrailRenderer? _trail;
    private readonly Action<float>? _setter;
    private readonly Vector3[]? _path;
    private Vector3 _from;
    private Vector3 _to;
    private double _elapsed;
    private bool _begun;
    private float _pathLength;
    private int _segment;
    private float _segmentStart;
    private float _segmentLength = -1;

    internal Tween(TweenKind kind, GameObject? owner, double duration, Transform? transform = null,
        TrailRenderer? trail = null, Vector3[]? path = null, Action<float>? setter = null)
        : base(owner)
    {
        Kind = kind;
        Duration = duration;
        _transform = transform;
        _trail = trail;
        _path = path;
        _setter = setter;
    }

    /// <summary>What the tween changes.</summary>
    public TweenKind Kind { get; }

    /// <summary>Length in seconds.</summary>
    public double Duration { get; }

    /// <summary>The easing; <see cref="Ease.OutQuad"/> unless set.</summary>
    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>Sets the easing.</summary>
    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Sets the completion callback.</summary>
    public new Tween OnComplete(Action action)
    {
        base.OnComplete(action);
        return this;
    }

    internal void SetTarget(Vector3 to) => _to = to;

    internal void SetFrom(Vector3 from) => _from = from;

    internal override double Advance(double dt)
    {
        if (!_begun)
        {
            Begin();
        }
        _elapsed += dt;
        var t = Duration <= 0 ? 1 : Math.Min(1, _elapsed / Duration);
        Apply((float)Easing.Evaluate(Ease, t));
        return _elapsed >= Duration ? _elapsed - Duration : -1;
    }

    private void Begin()
    {
        _begun = true;
        switch (Kind)
        {
            case TweenKind.Scale:
                _from = _transform!.LocalScale;
                break;
            case TweenKind.MoveWorld:
                _from = _transform!.Position;
                break;
            case TweenKind.TrailWidths:
                _from = new Vector3(_trail!.StartWidth, _trail.EndWidth, 0);
                break;
            case TweenKind.LocalPath:
                for (var i = 1; i < _path!.Length; i++)
                {
                    _pathLength += Vector3.Distance(_path[i - 1], _path[i]);
                }
                break;
        }
    }

    private void Apply(float p)
    {
        switch (Kind)
        {
            case TweenKind.Scale:
                _transform!.LocalScale = Vector3.Lerp(_from, _to, p);
                break;
            case TweenKind.MoveWorld:
                _transform!.Position = Vector3.Lerp(_from, _to, p);
                break;
            case TweenKind.TrailWidths:
                _trail!.StartWidth = _from.X + (_to.X - _from.X) * p;
                _trail.EndWidth = _from.Y + (_to.Y - _from.Y) * p;
                break;
            case TweenKind.LocalPath:
                _transform!.LocalPosition = PointAt(p * _pathLength);
                break;
            case TweenKind.Value:
                _setter!(_from.X + (_to.X - _from.X) * p);
                break;
        }
    }

    // walks forward from the last segment: linear progress only ever moves forward
    private Vector3 PointAt(float distance)
    {
        var path = _path!;
        if (path.Length == 1 || _pathLength <= 0)
        {
            return path[0];
        }
        if (distance < _segmentStart)
        {
            _segment = 0;
            _segmentStart = 0;
            _segmentLength = -1;
        }
        // the current segment's length is kept, so a step within one segment measures nothing
        while (_segment < path.Length - 2)
        {
            var length = SegmentLength(path);
            if (_segmentStart + length >= distance)
            {
                break;
            }
            _segmentStart += length;
            _segment++;
            _segmentLength = -1;
        }
        var a = path[_segment];
        var b = path[_segment + 1];
        var segmentLength = SegmentLength(path);
        var f = segmentLength <= 0 ? 1f : Math.Clamp((distance - _segmentStart) / segmentLength, 0f, 1f);
        return Vector3.Lerp(a, b, f);
    }

    private float SegmentLength(Vector3[] path)
    {
        if (_segmentLength < 0)
        {
            _segmentLength = Vector3.Distance(path[_segment], path[_segment + 1]);
        }
        return _segmentLength;
    }
}
