namespace Tandem.ContentTool.Authoring;

/// <summary>
/// Collects one track's events at absolute ticks and writes them as a track chunk body. At one tick, meta events
/// come first, then channel settings, then note-offs, then note-ons, so a repeated pitch is closed before it
/// restarts; a pitch struck again while it still sounds ends the earlier note, so on/off pairs never nest.
/// </summary>
public sealed class MidiTrackWriter
{
    private const int MetaRank = 0;
    private const int SettingRank = 1;
    private const int OffRank = 2;
    private const int OnRank = 3;

    private readonly List<(long Tick, int Rank, int Order, byte[] Data)> _events = new();
    private readonly List<(long Start, long End, int Channel, int Pitch, byte Velocity)> _notes = new();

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
        // Quarter-note beats, 24 clocks per click, 8 thirty-seconds per quarter.
        AddMeta(tick, 0x58, new byte[] { (byte)beatsPerBar, 2, 24, 8 });
        return this;
    }

    public MidiTrackWriter Program(long tick, int program, int channel = 0)
    {
        Add(_events, tick, SettingRank, new[] { (byte)(0xC0 | channel), (byte)program });
        return this;
    }

    public MidiTrackWriter Control(long tick, int controller, int value, int channel = 0)
    {
        Add(_events, tick, SettingRank, new[] { (byte)(0xB0 | channel), (byte)controller, (byte)value });
        return this;
    }

    /// <summary>Adds a note; one without length or outside the pitch range is left out, and velocity stays within 1-127.</summary>
    public MidiTrackWriter Note(long tick, long length, int pitch, int velocity = 100, int channel = 0)
    {
        if (length > 0 && pitch is >= 0 and <= 127)
        {
            _notes.Add((tick, tick + length, channel, pitch, (byte)Math.Clamp(velocity, 1, 127)));
        }

        return this;
    }

    /// <summary>The chunk body: delta-timed events closed by an end-of-track event.</summary>
    public byte[] ToBytes()
    {
        var events = new List<(long Tick, int Rank, int Order, byte[] Data)>(_events);
        foreach (var n in Untangled())
        {
            Add(events, n.Start, OnRank, new[] { (byte)(0x90 | n.Channel), (byte)n.Pitch, n.Velocity });
            Add(events, n.End, OffRank, new[] { (byte)(0x80 | n.Channel), (byte)n.Pitch, (byte)0 });
        }

        var body = new List<byte>();
        long last = 0;
        foreach (var e in events.OrderBy(e => e.Tick).ThenBy(e => e.Rank).ThenBy(e => e.Order))
        {
            WriteNumber(body, e.Tick - last);
            body.AddRange(e.Data);
            last = e.Tick;
        }

        WriteNumber(body, 0);
        body.AddRange(new byte[] { 0xFF, 0x2F, 0x00 });
        return body.ToArray();
    }

    // The notes by start, each cut short where its pitch is struck again on its channel; notes cut to nothing go.
    private IEnumerable<(long Start, long End, int Channel, int Pitch, byte Velocity)> Untangled()
    {
        var notes = _notes.OrderBy(n => n.Start).ToList();
        var sounding = new Dictionary<(int, int), int>();
        for (var i = 0; i < notes.Count; i++)
        {
            var key = (notes[i].Channel, notes[i].Pitch);
            if (sounding.TryGetValue(key, out var previous) && notes[previous].End > notes[i].Start)
            {
                notes[previous] = notes[previous] with { End = notes[i].Start };
            }

            sounding[key] = i;
        }

        return notes.Where(n => n.End > n.Start);
    }

    private void AddMeta(long tick, byte type, byte[] payload)
    {
        var data = new List<byte> { 0xFF, type };
        WriteNumber(data, payload.Length);
        data.AddRange(payload);
        Add(_events, tick, MetaRank, data.ToArray());
    }

    private static void Add(List<(long Tick, int Rank, int Order, byte[] Data)> events, long tick, int rank, byte[] data) =>
        events.Add((tick, rank, events.Count, data));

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
