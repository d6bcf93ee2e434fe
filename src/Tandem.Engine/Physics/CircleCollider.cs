using System.Numerics;
using Tandem.Engine.Core;

namespace Tandem.Engine.Physics;

/// <summary>
/// A circle in the XY plane. Its contact radius is <see cref="Radius"/> times the object's world scale (x).
/// Trigger contacts begin and end per fixed step; each calls <c>OnTriggerEnter</c> / <c>OnTriggerExit</c>
/// on every component of both objects. Two colliders meet only when each one's <see cref="Mask"/> holds
/// the other's <see cref="Layer"/>; by default every collider is on layer 0 and meets all layers.
/// </summary>
public sealed class CircleCollider : Component
{
    /// <summary>The highest layer number; layers are 0 to this.</summary>
    public const int MaxLayer = 31;

    /// <summary>A mask that holds every layer.</summary>
    public const uint AllLayers = uint.MaxValue;

    internal int Id;
    internal int ObjectKey = -1; // shared by the colliders of one object, set when the collider joins the triggers
    internal int Slot = -1; // place in the trigger system's list, which keeps a copy of the settings below
    private int _layer;
    private float _radius = 0.5f;
    private Vector2 _offset;
    private bool _isTrigger = true;
    private uint _mask = AllLayers;
    private Transform? _transform;

    /// <summary>Configured radius, before scaling.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            SettingsChanged();
        }
    }

    /// <summary>Centre offset in local units.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            SettingsChanged();
        }
    }

    /// <summary>Triggers report contacts; all colliders here are triggers.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            SettingsChanged();
        }
    }

    /// <summary>The collider's layer, 0 to <see cref="MaxLayer"/>.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, MaxLayer);
            _layer = value;
            SettingsChanged();
        }
    }

    /// <summary>The layers this collider meets, one bit per layer (bit n for layer n).</summary>
    public uint Mask
    {
        get => _mask;
        set
        {
            _mask = value;
            SettingsChanged();
        }
    }

    /// <summary>The radius used for contacts.</summary>
    public float ContactRadius
    {
        get
        {
            TryPlace(ParentPlacement, out _, out var radius);
            return radius;
        }
    }

    /// <summary>World centre.</summary>
    public Vector2 WorldCenter
    {
        get
        {
            TryPlace(ParentPlacement, out var center, out _);
            return center;
        }
    }

    /// <summary>The object's transform, at hand: a collider never changes objects.</summary>
    internal Transform OwnTransform => _transform ??= Transform;

    private Placement ParentPlacement => OwnTransform.Parent?.Placement ?? Placement.World;

    /// <summary>
    /// The world centre and contact radius from the parent's placement; false when the collider takes no
    /// part in contacts (not a trigger, disabled, or on an inactive or destroyed object).
    /// </summary>
    internal bool TryPlace(in Placement parent, out Vector2 center, out float radius)
    {
        center = Place(parent, OwnTransform, Offset, Radius, out radius, out var live);
        return live && IsTrigger && Enabled;
    }

    /// <summary>
    /// The world centre and contact radius of a collider with these settings on <paramref name="transform"/>,
    /// under <paramref name="parent"/>'s placement, and whether its object and parents are live.
    /// </summary>
    internal static Vector2 Place(in Placement parent, Transform transform, Vector2 offset, float radius, out float contactRadius, out bool live)
    {
        var center = parent.ChildPoint(transform, offset, out var scaleX, out live);
        contactRadius = radius * MathF.Abs(scaleX);
        return center;
    }

    /// <summary>The mask bit of one layer.</summary>
    public static uint LayerBit(int layer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layer, MaxLayer);
        return 1u << layer;
    }

    /// <summary>Whether the two colliders' layers and masks let them meet (wherever they are).</summary>
    public static bool LayersMeet(CircleCollider a, CircleCollider b) =>
        (a.Mask & LayerBit(b.Layer)) != 0 && (b.Mask & LayerBit(a.Layer)) != 0;

    /// <inheritdoc />
    protected override void Awake() => World.Triggers.Add(this);

    private protected override void EnabledChanged() => SettingsChanged();

    private void SettingsChanged()
    {
        if (Slot >= 0)
        {
            World.Triggers.Refresh(this);
        }
    }
}
