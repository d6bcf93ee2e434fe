using System.Numerics;
using System.Runtime.InteropServices;
using Tandem.Engine.Core;

namespace Tandem.Engine.Physics;

/// <summary>
/// Finds trigger contacts by comparing this step's overlapping pairs with the last step's. A grid sized
/// from the colliders finds the overlaps; both steps' pairs are kept sorted by the colliders' creation
/// order, so contacts begin and end in that order and the comparison is one merge. All buffers are
/// reused, so a step allocates nothing once they have grown.
/// </summary>
internal sealed class TriggerSystem
{
    private static readonly Comparison<TriggerPair> ByKey = static (x, y) => x.Key.CompareTo(y.Key);

    private readonly List<CircleCollider> _colliders = new();
    private readonly GridBroadPhase _broadPhase = new();
    private TriggerBody[] _bodies = new TriggerBody[16];
    private List<TriggerPair> _pairs = new();
    private List<TriggerPair> _lastPairs = new();
    private int _nextId;

    public void Add(CircleCollider collider)
    {
        collider.Id = _nextId++;
        _colliders.Add(collider);
    }

    public void RemoveDestroyed() => _colliders.RemoveAll(static c => c.IsDestroyed);

    public void Step()
    {
        (_pairs, _lastPairs) = (_lastPairs, _pairs);
        _pairs.Clear();
        var bodies = Gather();
        _broadPhase.FindPairs(bodies, _pairs);
        CollectionsMarshal.AsSpan(_pairs).Sort(ByKey);

        // Callbacks may create colliders (they join the next step) but never touch these two lists.
        var now = CollectionsMarshal.AsSpan(_pairs);
        var last = CollectionsMarshal.AsSpan(_lastPairs);
        for (int i = 0, j = 0; i < now.Length; i++)
        {
            var key = now[i].Key;
            while (j < last.Length && last[j].Key < key)
            {
                j++;
            }
            if (j == last.Length || last[j].Key != key)
            {
                Contact(now[i].A, now[i].B, enter: true);
            }
        }
        for (int i = 0, j = 0; i < last.Length; i++)
        {
            var key = last[i].Key;
            while (j < now.Length && now[j].Key < key)
            {
                j++;
            }
            if (j == now.Length || now[j].Key != key)
            {
                Contact(last[i].A, last[i].B, enter: false);
            }
        }
    }

    // every live collider with a finite centre and radius; the others meet nothing
    private ReadOnlySpan<TriggerBody> Gather()
    {
        if (_bodies.Length < _colliders.Count)
        {
            _bodies = new TriggerBody[Math.Max(_colliders.Count, _bodies.Length * 2)];
        }
        var n = 0;
        foreach (var c in _colliders)
        {
            if (!Live(c))
            {
                continue;
            }
            var center = c.WorldCenter;
            var radius = c.ContactRadius;
            if (!float.IsFinite(center.X) || !float.IsFinite(center.Y) || !float.IsFinite(radius))
            {
                continue;
            }
            _bodies[n++] = new TriggerBody(c, center, radius);
        }
        return _bodies.AsSpan(0, n);
    }

    private static bool Live(CircleCollider c) => c.IsTrigger && c.IsActiveAndEnabled;

    // a destroyed or deactivated object produces no begin or end
    private static void Contact(CircleCollider a, CircleCollider b, bool enter)
    {
        if (Live(a) && Live(b))
        {
            Notify(a, b, enter);
            if (Live(a) && Live(b))
            {
                Notify(b, a, enter);
            }
        }
    }

    private static void Notify(CircleCollider self, CircleCollider other, bool enter)
    {
        var components = self.GameObject.ComponentList;
        for (var i = 0; i < components.Count && !self.IsDestroyed; i++)
        {
            var component = components[i];
            if (!component.Enabled)
            {
                continue;
            }
            try
            {
                component.InvokeTrigger(other, enter);
            }
            catch (Exception e)
            {
                self.World.ReportException($"{component.GetType().Name} trigger callback", e);
            }
        }
    }
}

/// <summary>One live collider as the broad phase sees it this step.</summary>
internal readonly struct TriggerBody
{
    public readonly CircleCollider Collider;
    public readonly GameObject Object;
    public readonly Vector2 Center;
    public readonly float Radius;
    public readonly int Layer;
    public readonly uint Mask;

    public TriggerBody(CircleCollider collider, Vector2 center, float radius)
    {
        Collider = collider;
        Object = collider.GameObject;
        Center = center;
        Radius = radius;
        Layer = collider.Layer;
        Mask = collider.Mask;
    }

    public uint LayerBit => 1u << Layer;

    /// <summary>Whether the two can meet at all: each one's mask holds the other's layer, and they are not one object.</summary>
    public bool CanMeet(in TriggerBody other) =>
        (Mask & other.LayerBit) != 0 && (other.Mask & LayerBit) != 0 && Object != other.Object;

    /// <summary>Whether the two circles overlap (touching is not overlapping).</summary>
    public bool Overlaps(in TriggerBody other)
    {
        var reach = Radius + other.Radius;
        return Vector2.DistanceSquared(Center, other.Center) < reach * reach;
    }
}

/// <summary>Two overlapping colliders, the older first; <see cref="Key"/> orders pairs by the two creation ids.</summary>
internal readonly struct TriggerPair
{
    public readonly long Key;
    public readonly CircleCollider A;
    public readonly CircleCollider B;

    public TriggerPair(CircleCollider x, CircleCollider y)
    {
        (A, B) = x.Id < y.Id ? (x, y) : (y, x);
        Key = ((long)A.Id << 32) | (uint)B.Id;
    }
}
