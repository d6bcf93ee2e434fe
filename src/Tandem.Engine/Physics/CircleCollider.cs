using System.Numerics;
using Tandem.Engine.Core;

namespace Tandem.Engine.Physics;

/// <summary>
/// A circle in the XY plane. Its contact radius is <see cref="Radius"/> times the object's world scale (x).
/// Trigger contacts begin and end per fixed step; each calls <c>OnTriggerEnter</c> / <c>OnTriggerExit</c>
/// on every component of both objects.
/// </summary>
public sealed class CircleCollider : Component
{
    internal int Id;
    internal float CachedMinX;
    internal bool InSweep;

    /// <summary>Configured radius, before scaling.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Centre offset in local units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Triggers report contacts; all colliders here are triggers.</summary>
    public bool IsTrigger { get; set; } = true;

    /// <summary>The radius used for contacts.</summary>
    public float ContactRadius => Radius * MathF.Abs(Transform.LossyScale.X);

    /// <summary>World centre.</summary>
    public Vector2 WorldCenter
    {
        get
        {
            var p = Offset == Vector2.Zero ? Transform.Position : Transform.TransformPoint(new Vector3(Offset, 0));
            return new Vector2(p.X, p.Y);
        }
    }

    /// <inheritdoc />
    protected override void Awake() => World.Triggers.Add(this);
}
