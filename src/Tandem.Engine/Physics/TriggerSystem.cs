using System.Numerics;
using Tandem.Engine.Core;

namespace Tandem.Engine.Physics;

/// <summary>
/// Finds trigger contacts by comparing this step's overlapping pairs with the last step's. A sweep along
/// x keeps the overlap search near linear; all buffers are reused, so a step allocates nothing.
/// </summary>
internal sealed class TriggerSystem
{
    private readonly List<CircleCollider> _colliders = new();
    private CircleCollider[] _sorted = new CircleCollider[16];
    private Vector2[] _centers = new Vector2[16];
    private float[] _radii = new float[16];
    private List<(CircleCollider A, CircleCollider B)> _pairs = new();
    private List<(CircleCollider A, CircleCollider B)> _lastPairs = new();
    private HashSet<long> _keys = new(PairKeyComparer.Instance);
    private HashSet<long> _lastKeys = new(PairKeyComparer.Instance);
    private int _nextId;
    private int _count;

    public void Add(CircleCollider collider)
    {
        collider.Id = _nextId++;
        _colliders.Add(collider);
    }

    public void RemoveDestroyed()
    {
        _colliders.RemoveAll(static c => c.IsDestroyed);
        // destroyed colliders leave the sweep order at the next step's compaction
    }

    public void Step()
    {
        (_pairs, _lastPairs) = (_lastPairs, _pairs);
        (_keys, _lastKeys) = (_lastKeys, _keys);
        _pairs.Clear();
        _keys.Clear();
        var n = Gather();
        FindPairs(n);

        foreach (var (a, b) in _pairs)
        {
            if (!_lastKeys.Contains(Key(a, b)) && Live(a) && Live(b))
            {
                Notify(a, b, true);
                if (Live(a) && Live(b))
                {
                    Notify(b, a, true);
                }
            }
        }
        foreach (var (a, b) in _lastPairs)
        {
            // a destroyed or deactivated object produces no end contact
            if (!_keys.Contains(Key(a, b)) && Live(a) && Live(b))
            {
                Notify(a, b, false);
                if (Live(a) && Live(b))
                {
                    Notify(b, a, false);
                }
            }
        }
    }

    // keeps last step's order so the insertion sort only fixes what moved
    private int Gather()
    {
        var n = 0;
        for (var i = 0; i < _count; i++)
        {
            var c = _sorted[i];
            if (Live(c))
            {
                _sorted[n++] = c;
            }
            else
            {
                c.InSweep = false;
            }
        }
        foreach (var c in _colliders)
        {
            if (!c.InSweep && Live(c))
            {
                if (n == _sorted.Length)
                {
                    Grow();
                }
                c.InSweep = true;
                _sorted[n++] = c;
            }
        }
        Array.Clear(_sorted, n, _count > n ? _count - n : 0);
        _count = n;
        for (var i = 0; i < n; i++)
        {
            var c = _sorted[i];
            var center = c.WorldCenter;
            var r = c.ContactRadius;
            c.CachedMinX = center.X - r;
            _centers[i] = center;
            _radii[i] = r;
        }
        for (var i = 1; i < n; i++)
        {
            var c = _sorted[i];
            var center = _centers[i];
            var r = _radii[i];
            var j = i - 1;
            while (j >= 0 && _sorted[j].CachedMinX > c.CachedMinX)
            {
                _sorted[j + 1] = _sorted[j];
                _centers[j + 1] = _centers[j];
                _radii[j + 1] = _radii[j];
                j--;
            }
            _sorted[j + 1] = c;
            _centers[j + 1] = center;
            _radii[j + 1] = r;
        }
        return n;
    }

    private void Grow()
    {
        var size = _sorted.Length * 2;
        Array.Resize(ref _sorted, size);
        Array.Resize(ref _centers, size);
        Array.Resize(ref _radii, size);
    }

    private void FindPairs(int n)
    {
        for (var i = 0; i < n; i++)
        {
            var maxX = _centers[i].X + _radii[i];
            for (var j = i + 1; j < n && _sorted[j].CachedMinX <= maxX; j++)
            {
                var reach = _radii[i] + _radii[j];
                if (Vector2.DistanceSquared(_centers[i], _centers[j]) < reach * reach)
                {
                    var (a, b) = _sorted[i].Id < _sorted[j].Id ? (_sorted[i], _sorted[j]) : (_sorted[j], _sorted[i]);
                    if (a.GameObject != b.GameObject)
                    {
                        _pairs.Add((a, b));
                        _keys.Add(Key(a, b));
                    }
                }
            }
        }
    }

    private static bool Live(CircleCollider c) => c.IsTrigger && c.IsActiveAndEnabled;

    private static long Key(CircleCollider a, CircleCollider b) => ((long)a.Id << 32) | (uint)b.Id;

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

    // the default long hash XORs the two ids, which collides badly for neighbouring ids
    private sealed class PairKeyComparer : IEqualityComparer<long>
    {
        public static readonly PairKeyComparer Instance = new();

        public bool Equals(long x, long y) => x == y;

        public int GetHashCode(long key)
        {
            var h = (ulong)key * 0x9E3779B97F4A7C15UL;
            return (int)(h >> 32) ^ (int)h;
        }
    }
}
