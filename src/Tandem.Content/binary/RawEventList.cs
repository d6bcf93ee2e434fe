using System.Buffers;
using System.Runtime.CompilerServices;

namespace Vessmar.Synth.BinaryContent;

/// <summary>
/// A track's stored events in blocks small enough to stay off the large object heap: the list
/// grows without copying what it holds, so reading a track never needs room for it twice. A
/// pooled list takes its blocks from the shared pool and gives them back on <see cref="Release"/>,
/// for a read whose file lives only as long as one call.
/// </summary>
internal sealed class RawEventList(bool pooled = false)
{
    private const int BlockShift = 13;
    private const int BlockSize = 1 << BlockShift;
    private const int BlockMask = BlockSize - 1;

    private readonly List<RawEvent[]> _blocks = [];

    public int Count { get; private set; }

    public RawEvent this[int index] => _blocks[index >> BlockShift][index & BlockMask];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(RawEvent value)
    {
        var offset = Count & BlockMask;
        if (offset == 0)
        {
            _blocks.Add(pooled ? ArrayPool<RawEvent>.Shared.Rent(BlockSize) : new RawEvent[BlockSize]);
        }

        _blocks[^1][offset] = value;
        Count++;
    }

    /// <summary>Gives back the unused end of the last block once the track is read.</summary>
    public void Trim()
    {
        var used = Count & BlockMask;
        if (used != 0 && !pooled)
        {
            var last = _blocks[^1];
            Array.Resize(ref last, used);
            _blocks[^1] = last;
        }
    }

    /// <summary>Gives a pooled list's blocks back; the list is empty afterwards.</summary>
    public void Release()
    {
        if (pooled)
        {
            foreach (var block in _blocks)
            {
                ArrayPool<RawEvent>.Shared.Return(block);
            }
        }

        _blocks.Clear();
        Count = 0;
    }
}
