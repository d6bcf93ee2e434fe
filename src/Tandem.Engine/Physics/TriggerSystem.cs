using System.Numerics;
using System.Runtime.InteropServices;
using Tandem.Engine.Core;

namespace Tandem.Engine.Physics;

/// <summary>
/// Finds trigger contacts by comparing this step's overlapping pairs with the last step's. The broad phase
/// finds the overlaps; both steps' pairs are kept sorted by the colliders' creation order, so contacts
/// begin and end in that order and the comparison is one merge. A pair is the two colliders' places in
/// the list, which keeps creation order (the list is compacted in order, and the last step's pairs with
/// it), so what a contact reads of its colliders lies in arrays by place. All buffers are reused, so a step
/// allocates nothing once they have grown.
/// </summary>
internal sealed class TriggerSystem
{
    private readonly List<CircleCollider> _colliders = new();
    private ColliderCopy[] _copies = new ColliderCopy[16]; // beside each collider, what a step reads of it
    private int[] _gatheredIn = new int[16]; // beside each collider, the last step that found it taking part
    private ContactTarget[] _targets = new ContactTarget[16]; // beside each collider, whom its contacts reach
    private int[] _newSlots = new int[16]; // while the list is compacted, each collider's new place or -1
    private readonly int[] _layerCounts = new int[CircleCollider.MaxLayer + 1]; // this step's bodies on each layer
    private readonly uint[] _layerMasks = new uint[CircleCollider.MaxLayer + 1]; // and the union of their masks
    private readonly GridBroadPhase _broadPhase = new();
    private TriggerBody[] _bodies = new TriggerBody[16];
    private BodyOwner[] _bodyOwners = new BodyOwner[16]; // each body's collider, by its place in the list
    private readonly List<BodyPair> _overlaps = new();
    private int[] _firstStart = new int[17];
    private int[] _seconds = new int[16];
    private long[] _keys = new long[16];
    private List<TriggerPair> _pairs = new();
    private List<TriggerPair> _lastPairs = new();
    private readonly List<TriggerPair> _contacts = new(); // this step's contacts that begin, then those that end
    private readonly Transform?[] _parents = new Transform?[8];
    private readonly Placement[] _parentPlacements = new Placement[8];
    private int _lastParent;
    private int _nextParentSlot;
    private int _nextId;
    private int _step;
    private int _changes;
    private int _changesAtGather;

    // Layers whose colliders meet only a few catchers (layers met by a direct test, as a side's notes meet
    // its station and bullets): a collider on one that lies outside every catcher's bounds can overlap
    // nothing, and is left out of the step's bodies. Planned from the colliders' layers and masks, again
    // whenever one of those changes or a collider comes or goes.
    private bool _planStale = true;
    private readonly uint[] _catchersOf = new uint[Layers]; // for such a layer, the catchers' layers it meets; else 0
    private readonly List<int> _catcherSlots = new(); // the colliders on the catchers' layers
    private readonly LayerBounds[] _catcherBounds = new LayerBounds[Layers];

    private const int Layers = CircleCollider.MaxLayer + 1;

    // how many contacts ahead of the one given the next ones' listeners are asked into the cache
    private const int ContactsAhead = 16;

    /// <summary>
    /// Something changed that can turn a collider's taking part on or off: an object activated, deactivated,
    /// destroyed or put under another parent.
    /// </summary>
    public void TakingPartMayHaveChanged() => _changes++;

    public void Add(CircleCollider collider)
    {
        collider.Id = _nextId++;
        // the colliders of one object share the first one's key (components stay with their object)
        collider.ObjectKey = collider.Id;
        foreach (var component in collider.GameObject.ComponentList)
        {
            if (component is CircleCollider { ObjectKey: >= 0 } other && other != collider)
            {
                collider.ObjectKey = other.ObjectKey;
                break;
            }
        }
        collider.Slot = _colliders.Count;
        _colliders.Add(collider);
        _planStale = true;
        if (_copies.Length < _colliders.Count)
        {
            Array.Resize(ref _copies, _copies.Length * 2);
            Array.Resize(ref _gatheredIn, _copies.Length);
            Array.Resize(ref _targets, _copies.Length);
        }
        _targets[collider.Slot] = new ContactTarget(collider);
        Refresh(collider);
    }

    /// <summary>An object gained a component that takes trigger contacts.</summary>
    public void ListenersChanged(GameObject obj)
    {
        foreach (var component in obj.ComponentList)
        {
            if (component is CircleCollider { Slot: >= 0 } collider)
            {
                _targets[collider.Slot] = new ContactTarget(collider);
            }
        }
    }

    /// <summary>Takes a collider's settings again after one of them changed.</summary>
    public void Refresh(CircleCollider collider)
    {
        _copies[collider.Slot] = new ColliderCopy(collider);
        _changes++;
        _planStale = true;
    }

    public void RemoveDestroyed()
    {
        var colliders = CollectionsMarshal.AsSpan(_colliders);
        if (_newSlots.Length < colliders.Length)
        {
            _newSlots = new int[_copies.Length];
        }
        var kept = 0;
        for (var k = 0; k < colliders.Length; k++)
        {
            var c = colliders[k];
            if (c.IsDestroyed)
            {
                c.Slot = -1;
                _newSlots[k] = -1;
                continue;
            }
            c.Slot = kept;
            _newSlots[k] = kept;
            _copies[kept] = _copies[k];
            _gatheredIn[kept] = _gatheredIn[k];
            _targets[kept] = _targets[k];
            colliders[kept++] = c;
        }
        if (kept < colliders.Length)
        {
            _planStale = true;
            _colliders.RemoveRange(kept, colliders.Length - kept);
            Array.Clear(_copies, kept, colliders.Length - kept);
            Array.Clear(_targets, kept, colliders.Length - kept);
            MovePairs();
        }
    }

    // The latest step's pairs (the next step's last ones) follow their colliders to their new places; a
    // pair with a destroyed collider goes, as it ends with no exit. Places keep their order, so the pairs do.
    private void MovePairs()
    {
        var pairs = CollectionsMarshal.AsSpan(_pairs);
        var kept = 0;
        foreach (var pair in pairs)
        {
            var (a, b) = (_newSlots[pair.A], _newSlots[pair.B]);
            if (a >= 0 && b >= 0)
            {
                pairs[kept++] = new TriggerPair(a, b);
            }
        }
        _pairs.RemoveRange(kept, pairs.Length - kept);
    }

    public void Step()
    {
        (_pairs, _lastPairs) = (_lastPairs, _pairs);
        _pairs.Clear();
        _step++;
        var n = Gather();
        _overlaps.Clear();
        _broadPhase.FindPairs(_bodies.AsSpan(0, n), _layerCounts, _layerMasks, _overlaps);
        OrderOverlaps(n);

        _contacts.Clear();
        var begun = AddUnmatched(_pairs, _lastPairs, _contacts);
        AddUnmatched(_lastPairs, _pairs, _contacts);
        GiveContacts(begun);
    }

    // the pairs of one step that the other lacks, added in order
    private static int AddUnmatched(List<TriggerPair> pairs, List<TriggerPair> others, List<TriggerPair> into)
    {
        var found = into.Count;
        var other = CollectionsMarshal.AsSpan(others);
        var j = 0;
        foreach (var pair in CollectionsMarshal.AsSpan(pairs))
        {
            var key = pair.Key;
            while (j < other.Length && other[j].Key < key)
            {
                j++;
            }
            if (j == other.Length || other[j].Key != key)
            {
                into.Add(pair);
            }
        }
        return into.Count - found;
    }

    // Callbacks may create colliders (they join the next step) but never touch the pairs. Contacts reach
    // components all over the heap: the listeners of a contact some places ahead are asked into the cache
    // (the one component, or the array of several) while this one is given, so that the misses overlap.
    private void GiveContacts(int begun)
    {
        var contacts = CollectionsMarshal.AsSpan(_contacts);
        for (var i = 0; i < contacts.Length; i++)
        {
            var ahead = i + ContactsAhead;
            if (ahead < contacts.Length)
            {
                var next = contacts[ahead];
                MemoryHint.Prefetch(_targets[next.A].Listeners(ahead < begun).Head);
                MemoryHint.Prefetch(_targets[next.B].Listeners(ahead < begun).Head);
            }
            Contact(contacts[i], enter: i < begun);
        }
    }

    // every live collider with a finite centre and radius, but those that can meet only catchers and lie
    // far from all of them; the others meet nothing
    private int Gather()
    {
        if (_bodies.Length < _colliders.Count)
        {
            var size = Math.Max(_colliders.Count, _bodies.Length * 2);
            _bodies = new TriggerBody[size];
            _bodyOwners = new BodyOwner[size];
        }
        if (_planStale)
        {
            PlanCatchers();
        }
        // what is read of each collider lies in one array; each one's transform is the only object visited
        var copies = _copies.AsSpan(0, _colliders.Count);
        Array.Clear(_layerCounts);
        Array.Clear(_layerMasks);
        MeasureCatchers(copies);
        var n = 0;
        for (var k = 0; k < copies.Length; k++)
        {
            ref readonly var c = ref copies[k];
            if (!c.Takes || !TryPlace(c, out var center, out var radius))
            {
                continue;
            }
            _gatheredIn[k] = _step;
            var catchers = _catchersOf[c.Layer];
            if (catchers != 0 && FarFromCatchers(center, radius, catchers))
            {
                continue;
            }
            _layerCounts[c.Layer]++;
            _layerMasks[c.Layer] |= c.Mask;
            _bodies[n] = new TriggerBody(center, radius, c.Layer, c.Mask);
            _bodyOwners[n++] = new BodyOwner(k, c.ObjectKey);
        }
        // no stale reference keeps a destroyed parent alive
        Array.Clear(_parents);
        _changesAtGather = _changes;
        return n;
    }

    // the centre and contact radius, when the collider's object and parents are live and both are finite
    private bool TryPlace(in ColliderCopy c, out Vector2 center, out float radius)
    {
        var parent = c.Transform.Parent;
        ref readonly var placement = ref parent is null ? ref Placement.World : ref ParentPlacement(parent);
        center = CircleCollider.Place(placement, c.Transform, c.Offset, c.Radius, out radius, out var live);
        // times zero, a finite number gives zero and an infinite or missing one NaN: one test for all three
        return live && float.IsFinite((center.X * 0f) + (center.Y * 0f) + (radius * 0f));
    }

    // Which layers meet only catchers, by the rule the broad phase uses to test two layers directly (one
    // of them holds at most a few colliders), here on the colliders that take part whether live or not:
    // a body left out lies outside every catcher it could meet, so whichever way the broad phase then
    // meets the rest, no pair is lost.
    private void PlanCatchers()
    {
        _planStale = false;
        Span<int> counts = stackalloc int[Layers];
        Span<uint> masks = stackalloc uint[Layers];
        var copies = _copies.AsSpan(0, _colliders.Count);
        var present = 0u;
        foreach (ref readonly var c in copies)
        {
            if (c.Takes)
            {
                counts[c.Layer]++;
                masks[c.Layer] |= c.Mask;
                present |= 1u << c.Layer;
            }
        }
        Span<uint> met = stackalloc uint[Layers]; // the layers each layer meets
        Span<uint> caught = stackalloc uint[Layers]; // the smaller layers it meets directly
        var catchers = 0u;
        for (var layers = present; layers != 0; layers &= layers - 1)
        {
            var l = BitOperations.TrailingZeroCount(layers);
            for (var others = present; others != 0; others &= others - 1)
            {
                var m = BitOperations.TrailingZeroCount(others);
                if ((masks[l] & (1u << m)) == 0 || (masks[m] & (1u << l)) == 0)
                {
                    continue;
                }
                met[l] |= 1u << m;
                if (GridBroadPhase.DirectSmallSide(l, counts[l], m, counts[m]) == m)
                {
                    caught[l] |= 1u << m;
                    catchers |= 1u << m;
                }
            }
        }
        for (var l = 0; l < Layers; l++)
        {
            _catchersOf[l] = met[l] != 0 && met[l] == caught[l] && (catchers & (1u << l)) == 0 ? caught[l] : 0;
        }
        _catcherSlots.Clear();
        for (var k = 0; k < copies.Length; k++)
        {
            if (copies[k].Takes && (catchers & (1u << copies[k].Layer)) != 0)
            {
                _catcherSlots.Add(k);
            }
        }
    }

    // this step's bounds of each catchers' layer, over their live colliders
    private void MeasureCatchers(ReadOnlySpan<ColliderCopy> copies)
    {
        foreach (var k in CollectionsMarshal.AsSpan(_catcherSlots))
        {
            _catcherBounds[copies[k].Layer] = LayerBounds.Empty;
        }
        foreach (var k in CollectionsMarshal.AsSpan(_catcherSlots))
        {
            ref readonly var c = ref copies[k];
            if (TryPlace(c, out var center, out var radius))
            {
                _catcherBounds[c.Layer].Add(center, GridBroadPhase.Reach(center, radius));
            }
        }
    }

    // the broad phase's own first test, against each catchers' layer this collider meets
    private bool FarFromCatchers(Vector2 center, float radius, uint catchers)
    {
        var reach = GridBroadPhase.Reach(center, radius);
        for (; catchers != 0; catchers &= catchers - 1)
        {
            if (!_catcherBounds[BitOperations.TrailingZeroCount(catchers)].Far(center, reach))
            {
                return false;
            }
        }
        return true;
    }

    // Most colliders share their parent with many others (a spawner's notes), so the last few parents'
    // placements are composed once a step rather than once for each child.
    private ref readonly Placement ParentPlacement(Transform parent)
    {
        if (_parents[_lastParent] == parent)
        {
            return ref _parentPlacements[_lastParent];
        }
        var slot = -1;
        for (var i = 0; i < _parents.Length; i++)
        {
            if (ReferenceEquals(_parents[i], parent))
            {
                slot = i;
                break;
            }
        }
        if (slot < 0)
        {
            slot = _nextParentSlot;
            _nextParentSlot = (_nextParentSlot + 1) % _parents.Length;
            _parents[slot] = parent;
            _parentPlacements[slot] = parent.Placement;
        }
        _lastParent = slot;
        return ref _parentPlacements[slot];
    }

    // The broad phase gives pairs in no useful order; bodies are listed in creation order, so sorting the
    // pairs by their bodies' places puts them in creation order. With few pairs among many bodies (a play,
    // where almost nothing touches) the pairs' keys are sorted; otherwise a counting sort by each pair's
    // first body, then a sort of each first body's few partners, takes time linear in bodies and pairs.
    private void OrderOverlaps(int n)
    {
        var overlaps = CollectionsMarshal.AsSpan(_overlaps);
        if (overlaps.Length * 16 < n)
        {
            if (_keys.Length < overlaps.Length)
            {
                _keys = new long[Math.Max(overlaps.Length, _keys.Length * 2)];
            }
            var keys = _keys.AsSpan(0, overlaps.Length);
            for (var k = 0; k < keys.Length; k++)
            {
                var (a, b) = overlaps[k];
                keys[k] = ((long)Math.Min(a, b) << 32) | (uint)Math.Max(a, b);
            }
            keys.Sort();
            foreach (var key in keys)
            {
                AddPair((int)(key >> 32), (int)key);
            }
            return;
        }
        if (_firstStart.Length < n + 1)
        {
            _firstStart = new int[Math.Max(n + 1, _firstStart.Length * 2)];
        }
        if (_seconds.Length < overlaps.Length)
        {
            _seconds = new int[Math.Max(overlaps.Length, _seconds.Length * 2)];
        }
        var start = _firstStart.AsSpan(0, n + 1);
        start.Clear();
        foreach (var (a, b) in overlaps)
        {
            start[Math.Min(a, b) + 1]++;
        }
        for (var i = 1; i <= n; i++)
        {
            start[i] += start[i - 1];
        }
        foreach (var (a, b) in overlaps)
        {
            _seconds[start[Math.Min(a, b)]++] = Math.Max(a, b);
        }
        // start[i] now ends body i's partners
        for (int i = 0, from = 0; i < n; from = start[i], i++)
        {
            var partners = _seconds.AsSpan(from, start[i] - from);
            // a body's partners are few: the runtime's sort takes them by insertion
            if (partners.Length > 1)
            {
                partners.Sort();
            }
            foreach (var j in partners)
            {
                AddPair(i, j);
            }
        }
    }

    // two bodies of one object never meet
    private void AddPair(int older, int newer)
    {
        ref readonly var a = ref _bodyOwners[older];
        ref readonly var b = ref _bodyOwners[newer];
        if (a.ObjectKey != b.ObjectKey)
        {
            _pairs.Add(new TriggerPair(a.Slot, b.Slot));
        }
    }

    // Nothing has changed since this step's gather that could end a collider's taking part (callbacks may
    // change things); while so, what the gather found decides.
    private bool Unchanged => _changes == _changesAtGather;

    // One that this step's gather found taking part still does while nothing has changed since, so most
    // contacts are decided without visiting the colliders' objects.
    private bool Live(int slot) =>
        (Unchanged && _gatheredIn[slot] == _step) || _targets[slot].Collider is { IsTrigger: true, IsActiveAndEnabled: true };

    // A destroyed or deactivated object produces no begin or end. A contact that no component of either
    // object takes (an end between objects that listen only to beginnings) has nothing to give.
    private void Contact(TriggerPair pair, bool enter)
    {
        var (a, b) = (pair.A, pair.B);
        if (_targets[a].Listeners(enter).Head is null && _targets[b].Listeners(enter).Head is null)
        {
            return;
        }
        if (Live(a) && Live(b))
        {
            Notify(a, b, enter);
            if (Live(a) && Live(b))
            {
                Notify(b, a, enter);
            }
        }
    }

    // Every enabled listener of the collider's object in turn, until a callback destroys the object. The
    // listeners are read again after each callback: one may add a listener to the object (it is called too)
    // or a collider (the arrays may move).
    private void Notify(int self, int other, bool enter)
    {
        var otherCollider = _targets[other].Collider;
        for (var i = 0; _targets[self].Listeners(enter)[i] is { } component; i++)
        {
            if (!component.Enabled)
            {
                continue;
            }
            try
            {
                component.InvokeTrigger(otherCollider, enter);
            }
            catch (Exception e)
            {
                _targets[self].Collider.World.ReportException($"{component.GetType().Name} trigger callback", e);
            }
            if (!Unchanged && _targets[self].Collider.IsDestroyed)
            {
                return;
            }
        }
    }
}

/// <summary>
/// What a contact reaches of a collider: the collider itself and the listeners of its object to contacts'
/// beginnings and to their ends, so that a contact goes straight to the components it calls.
/// </summary>
internal readonly struct ContactTarget(CircleCollider collider)
{
    public readonly CircleCollider Collider = collider;
    private readonly TriggerListeners _enter = collider.GameObject.EnterListeners;
    private readonly TriggerListeners _exit = collider.GameObject.ExitListeners;

    public TriggerListeners Listeners(bool enter) => enter ? _enter : _exit;
}

/// <summary>A body's collider, by its place in the list, and the key its object's colliders share.</summary>
internal readonly record struct BodyOwner(int Slot, int ObjectKey);

/// <summary>One live collider as the broad phase sees it this step: a few bytes, so that many fit in the caches.</summary>
internal readonly struct TriggerBody
{
    public readonly Vector2 Center;
    public readonly float Radius;
    public readonly uint Mask;
    public readonly int Layer;

    public TriggerBody(Vector2 center, float radius, int layer, uint mask)
    {
        Center = center;
        Radius = radius;
        Layer = layer;
        Mask = mask;
    }

    /// <summary>Whether each one's mask holds the other's layer.</summary>
    public bool LayersMeet(in TriggerBody other) =>
        (Mask & (1u << other.Layer)) != 0 && (other.Mask & (1u << Layer)) != 0;

    /// <summary>Whether the two circles overlap (touching is not overlapping).</summary>
    public bool Overlaps(in TriggerBody other)
    {
        var reach = Radius + other.Radius;
        return Vector2.DistanceSquared(Center, other.Center) < reach * reach;
    }
}

/// <summary>What a step reads of a collider, copied whenever one of its settings changes.</summary>
internal readonly struct ColliderCopy(CircleCollider collider)
{
    public readonly Transform Transform = collider.OwnTransform;
    public readonly Vector2 Offset = collider.Offset;
    public readonly float Radius = collider.Radius;
    public readonly uint Mask = collider.Mask;
    public readonly int Layer = collider.Layer;
    public readonly int ObjectKey = collider.ObjectKey;

    /// <summary>Enabled and a trigger: it takes part when its object is live.</summary>
    public readonly bool Takes = collider.IsTrigger && collider.Enabled;
}

/// <summary>Two bodies, by their places in this step's list, whose layers meet and whose circles overlap.</summary>
internal readonly record struct BodyPair(int A, int B);

/// <summary>
/// Two overlapping colliders by their places in the list, the older first; <see cref="Key"/> orders pairs by
/// the two places, which is their creation order.
/// </summary>
internal readonly struct TriggerPair(int older, int newer)
{
    public readonly long Key = ((long)older << 32) | (uint)newer;

    public int A => (int)(Key >> 32);

    public int B => (int)Key;
}
