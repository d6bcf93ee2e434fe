using System.Numerics;

namespace Tandem.Engine.Core;

/// <summary>
/// Local placement of an object (position, scale, rotation in degrees about Z) relative to its parent;
/// world values are derived on each read.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    /// <summary>The owning object.</summary>
    public GameObject GameObject { get; }

    /// <summary>Position in the parent's space.</summary>
    public Vector3 LocalPosition { get; set; }

    /// <summary>Scale in the parent's space.</summary>
    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>Rotation about Z in degrees, counter-clockwise.</summary>
    public float LocalRotation { get; set; }

    /// <summary>
    /// Whether the object itself is active and not destroyed (its parents aside), kept here by the object
    /// so that placing it and checking it reads this transform alone.
    /// </summary>
    internal bool SelfLive { get; set; } = true;

    /// <summary>Whether this object and every parent are active and not destroyed.</summary>
    internal bool LiveInHierarchy
    {
        get
        {
            for (var t = this; t is not null; t = t.Parent)
            {
                if (!t.SelfLive)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>The parent, or null for a root.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>The children in the order they were attached.</summary>
    public IReadOnlyList<Transform> Children => _children;

    internal List<Transform> ChildList => _children;

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => Parent is null ? LocalPosition : Parent.TransformPoint(LocalPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>Product of the scales up the hierarchy.</summary>
    public Vector3 LossyScale => Parent is null ? LocalScale : Parent.LossyScale * LocalScale;

    /// <summary>Sum of the rotations up the hierarchy, in degrees.</summary>
    public float Rotation => Parent is null ? LocalRotation : Parent.Rotation + LocalRotation;

    /// <summary>Re-parents; with <paramref name="keepWorld"/> the world position is preserved.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        var world = Position;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        // under another parent, the object may be active or not
        GameObject.World.Triggers.TakingPartMayHaveChanged();
        if (keepWorld)
        {
            Position = world;
        }
        if (parent is not null && GameObject.Scene is null && parent.GameObject.Scene is not null)
        {
            GameObject.Scene = parent.GameObject.Scene;
        }
    }

    /// <summary>Local point to world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Rotate(local * LocalScale, LocalRotation) + LocalPosition;
        return Parent is null ? p : Parent.TransformPoint(p);
    }

    /// <summary>World point to local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Parent is null ? world : Parent.InverseTransformPoint(world);
        p = Rotate(p - LocalPosition, -LocalRotation);
        return new Vector3(
            LocalScale.X == 0 ? 0 : p.X / LocalScale.X,
            LocalScale.Y == 0 ? 0 : p.Y / LocalScale.Y,
            LocalScale.Z == 0 ? 0 : p.Z / LocalScale.Z);
    }

    /// <summary>Where this transform puts its points, composed up the hierarchy.</summary>
    internal Placement Placement => (Parent?.Placement ?? Placement.World).Then(this);

    /// <summary>Sets a uniform local scale.</summary>
    public void SetUniformScale(float scale) => LocalScale = new Vector3(scale, scale, scale);

    internal void DetachFromParent()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    private static Vector3 Rotate(Vector3 v, float degrees)
    {
        if (degrees == 0f)
        {
            return v;
        }
        var r = degrees * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(r);
        return new Vector3(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos, v.Z);
    }
}
