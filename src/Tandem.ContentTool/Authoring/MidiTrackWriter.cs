namespace Tandem.ContentTool.Authoring;

/// <summary>Collects one track's events at absolute ticks; note-offs come before note-ons at the same tick.</summary>
public sealed class MidiTrackWriter
{
    private readonly List<(long Tick, int Rank, int Order, byte[] Data)> _events = new();

    public MidiTrackWriter(string? name = null)
    {
        if (name is not null)
        {
            AddMeta(0, 0x03, System.Text.Encoding.UTF8.GetBytes(name));
        }
    }

    public MidiTrackWriter Tempo(long tick, int microsecondsPerQuarter)
    {
        AddMeta(tick, 0x51, new[] { (byte)(microsecondsPerQuarter >> 16), (byte)(microsecondsPerQuarter >> 8), (byte)microsecondsPerQuarter });
        return this;
    }

    public MidiTrackWriter TimeSignature(long tick, int beatsPerBar)
    {
        AddMeta(tick, 0x58, new byte[] { (byte)beatsPerBar, 2, 24, 8 });
        return this;
    }

    public MidiTrackWriter Note(long tick, long length, int pitch, int velocity = 100, int channel = 0)
    {
        Add(tick, 2, new[] { (byte)(0x90 | channel), (byte)pitch, (byte)velocity });
        Add(tick + length, 1, new[] { (byte)(0x80 | channel), (byte)pitch, (byte)0 });
        return this;
    }

    /// <summary>The chunk body: delta-timed events closed by an end-of-track event.</summary>
    public byte[] ToBytes()
    {
        var body = new List<byte>();
        long last = 0;
        foreach (var e in _events.OrderBy(e => e.Tick).ThenBy(e => e.Rank).ThenBy(e => e.Order))
        {
            WriteNumber(body, e.Tick - last);
            body.AddRange(e.Data);
            last = e.Tick;
        }

        WriteNumber(body, 0);
        body.AddRange(new byte[] { 0xFF, 0x2F, 0x00 });
        return body.ToArray();
    }

    private void AddMeta(long tick, byte type, byte[] payload)
    {
        var data = new List<byte> { 0xFF, type };
        WriteNumber(data, payload.Length);
        data.AddRange(payload);
        Add(tick, 0, data.ToArray());
    }

    private void Add(long tick, int rank, byte[] data) => _events.Add((tick, rank, _events.Count, data));

    private static void WriteNumber(List<byte> output, long value)
    {
        var groups = new Stack<byte>();
        groups.Push((byte)(value & 0x7F));
        while ((value >>= 7) > 0)
        {
            groups.Push((byte)((value & 0x7F) | 0x80));
        }

        output.AddRange(groups);
    }
}
