using System.Numerics;

namespace Tandem.Engine.Physics;

/// <summary>
/// Finds the overlapping pairs of one step on a uniform grid, hashed into a table that grows with the
/// colliders, so the work follows the number of colliders and of near neighbours, not its square.
/// <list type="bullet">
/// <item>The cell side is the power of two at or above the median contact diameter, so a typical collider
/// covers at most two cells on each axis; one that would cover more than <see cref="MaxSpan"/> is tested
/// against every other collider instead.</item>
/// <item>Colliders enter the table in layer order, so within a cell the colliders of one layer lie
/// together and a whole run of a layer is skipped where the runs' masks do not meet (notes never test
/// notes).</item>
/// <item>A pair is reported in one cell only: the lowest cell both cover.</item>
/// </list>
/// The grid is rebuilt every step from this step's positions and radii; nothing is kept between steps
/// but the buffers.
/// </summary>
internal sealed class GridBroadPhase
{
    /// <summary>A collider covering more cells than this on either axis is tested against every other.</summary>
    public const int MaxSpan = 4;

    private const int Layers = CircleCollider.MaxLayer + 1;

    // cell coordinates stay well inside int, so the spans below cannot overflow
    private const float CellLimit = 1 << 29;

    private readonly int[] _radiusExponents = new int[256];
    private readonly int[] _layerStart = new int[Layers + 1];
    private int[] _byLayer = new int[16];
    private CellRange[] _ranges = new CellRange[16];
    private int[] _large = new int[16];
    private Entry[] _entries = new Entry[64];
    private Entry[] _sorted = new Entry[64];
    private int[] _bucketEnd = new int[64];

    public void FindPairs(ReadOnlySpan<TriggerBody> bodies, List<TriggerPair> pairs)
    {
        var n = bodies.Length;
        if (n < 2 || !TryCellSide(bodies, out var inverseSide))
        {
            return;
        }
        EnsureBodies(n);
        OrderByLayer(bodies);

        // each body's cells, and the entries of the bodies small enough for the grid
        var entryCount = 0;
        var largeCount = 0;
        for (var k = 0; k < n; k++)
        {
            var i = _byLayer[k];
            ref readonly var body = ref bodies[i];
            var range = CellRange.Of(body, inverseSide);
            _ranges[i] = range;
            if (range.MaxX - range.MinX >= MaxSpan || range.MaxY - range.MinY >= MaxSpan)
            {
                _ranges[i].LargeRank = largeCount;
                _large[largeCount++] = i;
                continue;
            }
            var cells = (range.MaxX - range.MinX + 1) * (range.MaxY - range.MinY + 1);
            EnsureEntries(entryCount + cells);
            for (var y = range.MinY; y <= range.MaxY; y++)
            {
                for (var x = range.MinX; x <= range.MaxX; x++)
                {
                    _entries[entryCount++] = new Entry(i, x, y, body.Layer);
                }
            }
        }

        SortIntoBuckets(entryCount);
        Span<int> runStart = stackalloc int[Layers + 1];
        Span<uint> runMask = stackalloc uint[Layers];
        for (var start = 0; start < entryCount;)
        {
            var end = start + 1;
            while (end < entryCount && _sorted[end].Bucket == _sorted[start].Bucket)
            {
                end++;
            }
            if (end - start > 1)
            {
                PairsInBucket(bodies, _sorted.AsSpan(start, end - start), runStart, runMask, pairs);
            }
            start = end;
        }

        for (var l = 0; l < largeCount; l++)
        {
            var i = _large[l];
            for (var j = 0; j < n; j++)
            {
                // two large bodies meet once, from the earlier of them in the list
                if (j != i && (_ranges[j].LargeRank < 0 || _ranges[j].LargeRank > l))
                {
                    Test(bodies, i, j, pairs);
                }
            }
        }
    }

    // the power of two at or above the median diameter; false when no body has a positive radius,
    // for then no two can overlap
    private bool TryCellSide(ReadOnlySpan<TriggerBody> bodies, out float inverseSide)
    {
        var counts = _radiusExponents.AsSpan();
        counts.Clear();
        var positive = 0;
        foreach (ref readonly var body in bodies)
        {
            if (body.Radius > 0)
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
        // a radius below 2^(e+1) gives a diameter below 2^(e+2): that is the side, and 1 / side is a power
        // of two too, so positions scale to cells exactly (kept to normal floats; any side is correct)
        var sideExponent = exponent + 2;
        inverseSide = BitConverter.Int32BitsToSingle(Math.Clamp(254 - sideExponent, 1, 254) << 23);
        return true;
    }

    // a stable counting sort of the body indices by layer, so each cell's entries come in layer order
    private void OrderByLayer(ReadOnlySpan<TriggerBody> bodies)
    {
        var start = _layerStart.AsSpan();
        start.Clear();
        foreach (ref readonly var body in bodies)
        {
            start[body.Layer + 1]++;
        }
        for (var l = 1; l <= Layers; l++)
        {
            start[l] += start[l - 1];
        }
        for (var i = 0; i < bodies.Length; i++)
        {
            _byLayer[start[bodies[i].Layer]++] = i;
        }
    }

    // a stable counting sort of the entries by hashed cell, into _sorted
    private void SortIntoBuckets(int entryCount)
    {
        var buckets = 64;
        while (buckets < entryCount)
        {
            buckets *= 2;
        }
        if (_bucketEnd.Length < buckets)
        {
            _bucketEnd = new int[buckets];
        }
        var end = _bucketEnd.AsSpan(0, buckets);
        end.Clear();
        var mask = buckets - 1;
        for (var e = 0; e < entryCount; e++)
        {
            ref var entry = ref _entries[e];
            entry.Bucket = Hash(entry.X, entry.Y) & mask;
            end[entry.Bucket]++;
        }
        for (var b = 1; b < buckets; b++)
        {
            end[b] += end[b - 1];
        }
        for (var e = entryCount - 1; e >= 0; e--)
        {
            ref readonly var entry = ref _entries[e];
            _sorted[--end[entry.Bucket]] = entry;
        }
    }

    private void PairsInBucket(
        ReadOnlySpan<TriggerBody> bodies, ReadOnlySpan<Entry> entries, Span<int> runStart, Span<uint> runMask, List<TriggerPair> pairs)
    {
        // runs of one layer, with the union of their masks
        var runs = 0;
        for (var e = 0; e < entries.Length; e++)
        {
            if (e == 0 || entries[e].Layer != entries[e - 1].Layer)
            {
                runStart[runs] = e;
                runMask[runs] = 0;
                runs++;
            }
            runMask[runs - 1] |= bodies[entries[e].Body].Mask;
        }
        runStart[runs] = entries.Length;

        for (var ra = 0; ra < runs; ra++)
        {
            var bitA = 1u << entries[runStart[ra]].Layer;
            for (var rb = ra; rb < runs; rb++)
            {
                var bitB = 1u << entries[runStart[rb]].Layer;
                if ((runMask[ra] & bitB) == 0 || (runMask[rb] & bitA) == 0)
                {
                    continue;
                }
                for (var e = runStart[ra]; e < runStart[ra + 1]; e++)
                {
                    var f = ra == rb ? e + 1 : runStart[rb];
                    for (; f < runStart[rb + 1]; f++)
                    {
                        if (entries[e].X == entries[f].X && entries[e].Y == entries[f].Y
                            && IsLowestSharedCell(entries[e].Body, entries[f].Body, entries[e].X, entries[e].Y))
                        {
                            Test(bodies, entries[e].Body, entries[f].Body, pairs);
                        }
                    }
                }
            }
        }
    }

    private bool IsLowestSharedCell(int i, int j, int x, int y)
    {
        ref readonly var a = ref _ranges[i];
        ref readonly var b = ref _ranges[j];
        return Math.Max(a.MinX, b.MinX) == x && Math.Max(a.MinY, b.MinY) == y;
    }

    private static void Test(ReadOnlySpan<TriggerBody> bodies, int i, int j, List<TriggerPair> pairs)
    {
        ref readonly var a = ref bodies[i];
        ref readonly var b = ref bodies[j];
        if (a.CanMeet(b) && a.Overlaps(b))
        {
            pairs.Add(new TriggerPair(a.Collider, b.Collider));
        }
    }

    private static int Hash(int x, int y)
    {
        var h = ((uint)x * 0x9E3779B1u) ^ ((uint)y * 0x85EBCA77u);
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        return (int)(h & int.MaxValue);
    }

    private void EnsureBodies(int n)
    {
        if (_byLayer.Length < n)
        {
            var size = Math.Max(n, _byLayer.Length * 2);
            _byLayer = new int[size];
            _ranges = new CellRange[size];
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
        }
    }

    private struct Entry
    {
        public readonly int Body;
        public readonly int X;
        public readonly int Y;
        public readonly int Layer;
        public int Bucket;

        public Entry(int body, int x, int y, int layer)
        {
            Body = body;
            X = x;
            Y = y;
            Layer = layer;
            Bucket = 0;
        }
    }

    private struct CellRange
    {
        public int MinX;
        public int MinY;
        public int MaxX;
        public int MaxY;
        public int LargeRank; // its place in the list of large bodies, or -1

        // The box is widened by a few units in the last place, so that rounding can never leave two
        // overlapping circles without a shared cell.
        public static CellRange Of(in TriggerBody body, float inverseSide)
        {
            var c = body.Center;
            var reach = body.Radius + ((MathF.Abs(c.X) + MathF.Abs(c.Y) + body.Radius) * 1e-6f);
            return new CellRange
            {
                MinX = Cell((c.X - reach) * inverseSide),
                MinY = Cell((c.Y - reach) * inverseSide),
                MaxX = Cell((c.X + reach) * inverseSide),
                MaxY = Cell((c.Y + reach) * inverseSide),
                LargeRank = -1,
            };
        }

        private static int Cell(float v) => v >= CellLimit ? (int)CellLimit : v <= -CellLimit ? -(int)CellLimit : (int)MathF.Floor(v);
    }
}
