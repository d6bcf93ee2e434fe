using System.Numerics;

namespace Tandem.Engine.Physics;

/// <summary>
/// Finds the overlapping pairs of one step, with work that follows the number of colliders and of near
/// neighbours, not its square.
/// <list type="bullet">
/// <item>Layers meet when some collider of each takes the other's. Two layers that meet where one holds
/// at most <see cref="SmallGroup"/> colliders (a few catchers against many notes) are tested directly:
/// each collider of the larger against the bounds of the smaller, which turn most of them away at one
/// compare. Such a layer pair never enters the grid, and a collider enters it only when its layer meets
/// some layer there.</item>
/// <item>The other pairs of layers meet on a uniform grid hashed into a table that grows with the colliders.
/// The cell side is the power of two at or above twice the median contact diameter of the colliders in
/// the grid, so a typical one lies in one or two cells on each axis; one that would cover more than
/// <see cref="MaxSpan"/> cells on an axis is tested against every other collider instead.</item>
/// <item>Colliders enter the table in layer order, so within a cell the colliders of one layer lie
/// together and a run of one layer is tested only against the runs of the layers it meets on the grid.</item>
/// <item>A pair is reported once: by the direct test of its two layers, or in the lowest cell both cover.</item>
/// </list>
/// Everything is rebuilt every step from this step's positions and radii; nothing but the buffers is kept.
/// </summary>
internal sealed class GridBroadPhase
{
    /// <summary>A collider covering more cells than this on either axis is tested against every other.</summary>
    public const int MaxSpan = 4;

    /// <summary>Two layers meet by a direct test when one of them holds at most this many colliders.</summary>
    public const int SmallGroup = 8;

    private const int Layers = CircleCollider.MaxLayer + 1;

    // cell coordinates stay well inside int, so spans cannot overflow
    private const float CellLimit = 1 << 29;

    private readonly int[] _radiusExponents = new int[256];
    private readonly int[] _layerStart = new int[Layers + 1];
    private readonly uint[] _layerMasks = new uint[Layers];
    private readonly uint[] _gridLayers = new uint[Layers]; // the layers each layer meets on the grid
    private readonly int[] _direct = new int[Layers * (Layers + 1) / 2]; // layer pairs tested directly
    private int[] _byLayer = new int[16];
    private int[] _largeRank = new int[16]; // a body's place in the list of large bodies, or -1
    private int[] _large = new int[16];
    private Entry[] _entries = new Entry[64];
    private Entry[] _sorted = new Entry[64];
    private int[] _bucketOf = new int[64];
    private int[] _bucketStart = new int[64];

    /// <summary>
    /// The pairs among <paramref name="bodies"/>; <paramref name="layerCounts"/> and <paramref name="layerMasks"/>
    /// give, for each layer, how many of them are on it and the union of their masks (counted as the bodies
    /// were made, which spares a pass over them).
    /// </summary>
    public void FindPairs(ReadOnlySpan<TriggerBody> bodies, ReadOnlySpan<int> layerCounts, ReadOnlySpan<uint> layerMasks, List<BodyPair> pairs)
    {
        var n = bodies.Length;
        if (n < 2)
        {
            return;
        }
        EnsureBodies(n);
        OrderByLayer(bodies, layerCounts, layerMasks);
        var directCount = PlanLayers(out var gridded);
        for (var d = 0; d < directCount; d++)
        {
            PairsAcross(bodies, _direct[d] & 0xFF, _direct[d] >> 8, pairs);
        }
        if (gridded > 1 && TryCellSide(bodies, out var inverseSide))
        {
            PairsOnGrid(bodies, inverseSide, pairs);
        }
    }

    // Which pairs of layers meet directly and which on the grid; returns the number of direct pairs (each
    // the smaller layer in the low byte) and gives the number of bodies that enter the grid.
    private int PlanLayers(out int gridded)
    {
        var present = 0u;
        for (var l = 0; l < Layers; l++)
        {
            if (_layerStart[l + 1] > _layerStart[l])
            {
                present |= 1u << l;
            }
        }
        var directCount = 0;
        gridded = 0;
        Array.Clear(_gridLayers);
        for (var layers = present; layers != 0; layers &= layers - 1)
        {
            var l = BitOperations.TrailingZeroCount(layers);
            // the layers from l on that l takes, and that take l
            for (var others = _layerMasks[l] & present & (uint.MaxValue << l); others != 0; others &= others - 1)
            {
                var m = BitOperations.TrailingZeroCount(others);
                if ((_layerMasks[m] & (1u << l)) == 0)
                {
                    continue;
                }
                var small = DirectSmallSide(l, Count(l), m, Count(m));
                if (small >= 0)
                {
                    _direct[directCount++] = small == l ? l | (m << 8) : m | (l << 8);
                }
                else
                {
                    _gridLayers[l] |= 1u << m;
                    _gridLayers[m] |= 1u << l;
                }
            }
        }
        for (var l = 0; l < Layers; l++)
        {
            if (_gridLayers[l] != 0)
            {
                gridded += Count(l);
            }
        }
        return directCount;
    }

    private int Count(int layer) => _layerStart[layer + 1] - _layerStart[layer];

    /// <summary>
    /// For two layers that meet, holding these many colliders, the one whose bounds the other is tested
    /// against (at most <see cref="SmallGroup"/> colliders, the fewer, ties to the lower layer), or -1 when
    /// they meet on the grid (one layer, or both too many).
    /// </summary>
    internal static int DirectSmallSide(int l, int countL, int m, int countM) =>
        l == m || Math.Min(countL, countM) > SmallGroup ? -1
        : countL < countM || (countL == countM && l < m) ? l : m;

    // every body of the large layer near the small layer's bounds, against each body of the small layer
    private void PairsAcross(ReadOnlySpan<TriggerBody> bodies, int smallLayer, int largeLayer, List<BodyPair> pairs)
    {
        var small = _byLayer.AsSpan(_layerStart[smallLayer], Count(smallLayer));
        var bounds = LayerBounds.Empty;
        foreach (var i in small)
        {
            bounds.Add(bodies[i].Center, Reach(bodies[i]));
        }
        foreach (var j in _byLayer.AsSpan(_layerStart[largeLayer], Count(largeLayer)))
        {
            ref readonly var other = ref bodies[j];
            if (bounds.Far(other.Center, Reach(other)))
            {
                continue;
            }
            foreach (var i in small)
            {
                if (bodies[i].LayersMeet(other) && bodies[i].Overlaps(other))
                {
                    pairs.Add(new BodyPair(i, j));
                }
            }
        }
    }

    private void PairsOnGrid(ReadOnlySpan<TriggerBody> bodies, float inverseSide, List<BodyPair> pairs)
    {
        // each body's cells, and the entries of the bodies small enough for the grid
        var entryCount = 0;
        var largeCount = 0;
        for (var l = 0; l < Layers; l++)
        {
            if (_gridLayers[l] == 0)
            {
                continue;
            }
            foreach (var i in _byLayer.AsSpan(_layerStart[l], Count(l)))
            {
                ref readonly var body = ref bodies[i];
                var range = CellRange.Of(body, inverseSide);
                _largeRank[i] = -1;
                if (range.MaxX - range.MinX >= MaxSpan || range.MaxY - range.MinY >= MaxSpan)
                {
                    _largeRank[i] = largeCount;
                    _large[largeCount++] = i;
                }
                else
                {
                    var cells = (range.MaxX - range.MinX + 1) * (range.MaxY - range.MinY + 1);
                    EnsureEntries(entryCount + cells);
                    for (var y = range.MinY; y <= range.MaxY; y++)
                    {
                        for (var x = range.MinX; x <= range.MaxX; x++)
                        {
                            _entries[entryCount++] = new Entry(i, l, x, y, x == range.MinX, y == range.MinY);
                        }
                    }
                }
            }
        }

        SortIntoBuckets(entryCount);
        Span<int> runStart = stackalloc int[Layers + 1];
        for (var start = 0; start < entryCount;)
        {
            var end = start + 1;
            while (end < entryCount && _bucketOf[end] == _bucketOf[start])
            {
                end++;
            }
            if (end - start > 1)
            {
                PairsInBucket(bodies, _sorted.AsSpan(start, end - start), runStart, pairs);
            }
            start = end;
        }

        for (var l = 0; l < largeCount; l++)
        {
            var i = _large[l];
            var meets = _gridLayers[bodies[i].Layer];
            for (var j = 0; j < bodies.Length; j++)
            {
                // only the layers this one meets on the grid (all in the grid, so ranked); two large
                // bodies meet once, from the earlier of them in the list
                if ((meets & (1u << bodies[j].Layer)) == 0)
                {
                    continue;
                }
                var rank = _largeRank[j];
                if (j != i && (rank < 0 || rank > l) && bodies[i].LayersMeet(bodies[j]) && bodies[i].Overlaps(bodies[j]))
                {
                    pairs.Add(new BodyPair(i, j));
                }
            }
        }
    }

    // the power of two at or above twice the median diameter of the grid's bodies; false when none has a
    // positive radius, for then no two can overlap
    private bool TryCellSide(ReadOnlySpan<TriggerBody> bodies, out float inverseSide)
    {
        var counts = _radiusExponents.AsSpan();
        counts.Clear();
        var positive = 0;
        foreach (ref readonly var body in bodies)
        {
            if (body.Radius > 0 && _gridLayers[body.Layer] != 0)
            {
                counts[BitConverter.SingleToInt32Bits(body.Radius) >>> 23]++;
                positive++;
            }
        }
        inverseSide = 0;
        if (positive == 0)
        {
            return false;
        }
        var exponent = 0;
        for (var seen = 0; exponent < counts.Length; exponent++)
        {
            seen += counts[exponent];
            if (seen * 2 >= positive)
            {
                break;
            }
        }
        // A radius below 2^(e+1) gives a diameter below 2^(e+2), twice that is the side; 1 / side is a
        // power of two too, so positions scale to cells exactly (kept to normal floats; any side is correct).
        var sideExponent = exponent + 3;
        inverseSide = BitConverter.Int32BitsToSingle(Math.Clamp(254 - sideExponent, 1, 254) << 23);
        return true;
    }

    // a stable counting sort of the body indices by layer (layer l's from _layerStart[l] to
    // _layerStart[l + 1]), so each cell's entries come in layer order
    private void OrderByLayer(ReadOnlySpan<TriggerBody> bodies, ReadOnlySpan<int> layerCounts, ReadOnlySpan<uint> layerMasks)
    {
        var start = _layerStart.AsSpan();
        start[0] = 0;
        layerCounts.CopyTo(start[1..]);
        layerMasks.CopyTo(_layerMasks);
        Span<int> next = stackalloc int[Layers];
        for (var l = 1; l <= Layers; l++)
        {
            start[l] += start[l - 1];
            next[l - 1] = start[l - 1];
        }
        for (var i = 0; i < bodies.Length; i++)
        {
            _byLayer[next[bodies[i].Layer]++] = i;
        }
    }

    // a stable counting sort of the entries by hashed cell, into _sorted, with each one's bucket in _bucketOf
    private void SortIntoBuckets(int entryCount)
    {
        var buckets = 64;
        while (buckets < entryCount)
        {
            buckets *= 2;
        }
        if (_bucketStart.Length < buckets)
        {
            _bucketStart = new int[buckets];
        }
        var start = _bucketStart.AsSpan(0, buckets);
        start.Clear();
        var mask = buckets - 1;
        var rowStride = (1 << ((BitOperations.Log2((uint)buckets) + 1) / 2)) + 1;
        for (var e = 0; e < entryCount; e++)
        {
            start[Bucket(_entries[e], rowStride, mask)]++;
        }
        for (int b = 0, sum = 0; b < buckets; b++)
        {
            (start[b], sum) = (sum, sum + start[b]);
        }
        for (var e = 0; e < entryCount; e++)
        {
            var bucket = Bucket(_entries[e], rowStride, mask);
            var at = start[bucket]++;
            _sorted[at] = _entries[e];
            _bucketOf[at] = bucket;
        }
    }

    // Rows of cells lie in runs of buckets, so colliders made near one another (as a spawner makes them)
    // fill and read the table in order rather than all over it. Cells a row stride apart along one slant
    // share a bucket; a pair is still tested rightly there, as entries keep their own cell.
    private static int Bucket(in Entry entry, int rowStride, int mask) => (entry.X + (entry.Y * rowStride)) & mask;

    private void PairsInBucket(ReadOnlySpan<TriggerBody> bodies, ReadOnlySpan<Entry> entries, Span<int> runStart, List<BodyPair> pairs)
    {
        // runs of one layer
        var runs = 0;
        for (var e = 0; e < entries.Length; e++)
        {
            if (e == 0 || entries[e].Layer != entries[e - 1].Layer)
            {
                runStart[runs++] = e;
            }
        }
        runStart[runs] = entries.Length;

        for (var ra = 0; ra < runs; ra++)
        {
            int layerA = entries[runStart[ra]].Layer;
            for (var rb = ra; rb < runs; rb++)
            {
                int layerB = entries[runStart[rb]].Layer;
                if ((_gridLayers[layerA] & (1u << layerB)) == 0)
                {
                    continue;
                }
                for (var e = runStart[ra]; e < runStart[ra + 1]; e++)
                {
                    ref readonly var a = ref entries[e];
                    for (var f = ra == rb ? e + 1 : runStart[rb]; f < runStart[rb + 1]; f++)
                    {
                        ref readonly var b = ref entries[f];
                        // The same cell (not another hashed alike), and the lowest cell both cover: as both
                        // cover this one, it is the lowest when on each axis it is the first of one of them.
                        if (a.X == b.X && a.Y == b.Y && ((a.Firsts | b.Firsts) == Entry.BothFirsts))
                        {
                            ref readonly var bodyA = ref bodies[a.Body];
                            ref readonly var bodyB = ref bodies[b.Body];
                            if (bodyA.LayersMeet(bodyB) && bodyA.Overlaps(bodyB))
                            {
                                pairs.Add(new BodyPair(a.Body, b.Body));
                            }
                        }
                    }
                }
            }
        }
    }

    // The radius widened by a few units in the last place, so that rounding never keeps two overlapping
    // circles' boxes apart (nor without a shared cell).
    internal static float Reach(in TriggerBody body) => Reach(body.Center, body.Radius);

    internal static float Reach(Vector2 center, float radius) =>
        radius + ((MathF.Abs(center.X) + MathF.Abs(center.Y) + radius) * 1e-6f);

    private void EnsureBodies(int n)
    {
        if (_byLayer.Length < n)
        {
            var size = Math.Max(n, _byLayer.Length * 2);
            _byLayer = new int[size];
            _largeRank = new int[size];
            _large = new int[size];
        }
    }

    private void EnsureEntries(int count)
    {
        if (_entries.Length < count)
        {
            var size = Math.Max(count, _entries.Length * 2);
            Array.Resize(ref _entries, size);
            _sorted = new Entry[size];
            _bucketOf = new int[size];
        }
    }

    // one body in one cell, and whether the cell is the body's first on each axis
    private readonly struct Entry
    {
        public const byte FirstX = 1;
        public const byte FirstY = 2;
        public const byte BothFirsts = FirstX | FirstY;

        public readonly int Body;
        public readonly int X;
        public readonly int Y;
        public readonly byte Layer;
        public readonly byte Firsts;

        public Entry(int body, int layer, int x, int y, bool firstX, bool firstY)
        {
            Body = body;
            X = x;
            Y = y;
            Layer = (byte)layer;
            Firsts = (byte)((firstX ? FirstX : 0) | (firstY ? FirstY : 0));
        }
    }

    private struct CellRange
    {
        public int MinX;
        public int MinY;
        public int MaxX;
        public int MaxY;

        public static CellRange Of(in TriggerBody body, float inverseSide)
        {
            var c = body.Center;
            var reach = Reach(body);
            return new CellRange
            {
                MinX = Cell((c.X - reach) * inverseSide),
                MinY = Cell((c.Y - reach) * inverseSide),
                MaxX = Cell((c.X + reach) * inverseSide),
                MaxY = Cell((c.Y + reach) * inverseSide),
            };
        }

        private static int Cell(float v) => v >= CellLimit ? (int)CellLimit : v <= -CellLimit ? -(int)CellLimit : (int)MathF.Floor(v);
    }
}

/// <summary>The box that holds a layer's circles, each widened to its reach.</summary>
internal struct LayerBounds
{
    public static readonly LayerBounds Empty = new()
    {
        MinX = float.PositiveInfinity, MinY = float.PositiveInfinity,
        MaxX = float.NegativeInfinity, MaxY = float.NegativeInfinity,
    };

    public float MinX, MinY, MaxX, MaxY;

    public void Add(Vector2 center, float reach)
    {
        MinX = MathF.Min(MinX, center.X - reach);
        MinY = MathF.Min(MinY, center.Y - reach);
        MaxX = MathF.Max(MaxX, center.X + reach);
        MaxY = MathF.Max(MaxY, center.Y + reach);
    }

    /// <summary>Whether a circle of this reach around <paramref name="center"/> lies wholly outside.</summary>
    public readonly bool Far(Vector2 center, float reach) =>
        center.X + reach < MinX || center.X - reach > MaxX || center.Y + reach < MinY || center.Y - reach > MaxY;
}
