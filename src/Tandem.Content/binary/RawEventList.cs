namespace Vessmar.Synth.BinaryContent;

/// <summary>
/// A track's stored events in blocks small enough to stay off the large object heap: the list
/// grows without copying what it holds, so reading a track never needs room for it twice.
/// </summary>
internal sealed class RawEventList
{
    private const int BlockShift = 13;
    private const int BlockSize = 1 << BlockShift;
    private const int BlockMask = BlockSize - 1;

    private readonly List<RawEvent[]> _blocks = [];

    public int Count { get; private set; }

    public RawEvent this[int index] => _blocks[index >> BlockShift][index & BlockMask];

    public void Add(RawEvent value)
    {
        var offset = Count & BlockMask;
        if (offset == 0)
        {
            _blocks.Add(new RawEvent[BlockSize]);
        }

        _blocks[^1][offset] = value;
        Count++;
    }

    /// <summary>Gives back the unused end of the last block once the track is read.</summary>
    public void Trim()
    {
        var used = Count & BlockMask;
        if (used != 0)
        {
            var last = _blocks[^1];
            Array.Resize(ref last, used);
            _blocks[^1] = last;
        }
    }
}
