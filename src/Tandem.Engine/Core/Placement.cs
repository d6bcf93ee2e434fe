using System.Numerics;

namespace Tandem.Engine.Core;

/// <summary>
/// Where a transform puts its own points in the XY plane, composed up to the root (a linear part and a
/// translation), with the product of the x scales on the way and whether every object on the way is
/// active and not destroyed. Composed once for a parent, it places all its children cheaply.
/// </summary>
internal readonly struct Placement
{
    /// <summary>The placement above a root.</summary>
    public static readonly Placement World = new(1, 0, 0, 1, Vector2.Zero, 1, true);

    private readonly float _m11, _m12, _m21, _m22;
    private readonly Vector2 _translation;

    private Placement(float m11, float m12, float m21, float m22, Vector2 translation, float scaleX, bool live)
    {
        (_m11, _m12, _m21, _m22) = (m11, m12, m21, m22);
        _translation = translation;
        ScaleX = scaleX;
        Live = live;
    }

    /// <summary>The product of the x scales.</summary>
    public float ScaleX { get; }

    /// <summary>Whether every object on the way is active and not destroyed.</summary>
    public bool Live { get; }

    /// <summary>The placement of <paramref name="transform"/>'s points, this being its parent's.</summary>
    public Placement Then(Transform transform)
    {
        var (sin, cos) = transform.LocalRotation == 0f ? (0f, 1f) : MathF.SinCos(transform.LocalRotation * (MathF.PI / 180f));
        var scale = transform.LocalScale;
        var (l11, l12, l21, l22) = (cos * scale.X, -sin * scale.Y, sin * scale.X, cos * scale.Y);
        return new Placement(
            (_m11 * l11) + (_m12 * l21), (_m11 * l12) + (_m12 * l22),
            (_m21 * l11) + (_m22 * l21), (_m21 * l12) + (_m22 * l22),
            Apply(new Vector2(transform.LocalPosition.X, transform.LocalPosition.Y)),
            ScaleX * scale.X,
            Live && transform.SelfLive);
    }

    /// <summary>
    /// Where a child of this placement puts its own point <paramref name="offset"/>, with the child's product
    /// of x scales and liveness: what <see cref="Then"/> followed by <see cref="Apply"/> gives, without
    /// composing the child's whole map (a point of the child is its offset turned and scaled, then moved by
    /// its position, in this placement's space).
    /// </summary>
    public Vector2 ChildPoint(Transform child, Vector2 offset, out float scaleX, out bool live)
    {
        var scale = child.LocalScale;
        var position = child.LocalPosition;
        var local = new Vector2(position.X, position.Y);
        if (offset != Vector2.Zero)
        {
            var p = new Vector2(offset.X * scale.X, offset.Y * scale.Y);
            if (child.LocalRotation != 0f)
            {
                var (sin, cos) = MathF.SinCos(child.LocalRotation * (MathF.PI / 180f));
                p = new Vector2((cos * p.X) - (sin * p.Y), (sin * p.X) + (cos * p.Y));
            }
            local += p;
        }
        scaleX = ScaleX * scale.X;
        live = Live && child.SelfLive;
        return Apply(local);
    }

    /// <summary>A point in world space.</summary>
    public Vector2 Apply(Vector2 point) =>
        new((_m11 * point.X) + (_m12 * point.Y) + _translation.X, (_m21 * point.X) + (_m22 * point.Y) + _translation.Y);
}
