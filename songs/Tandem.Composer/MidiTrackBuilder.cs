/*
 * Gathers a track's events in any order, then sorts them by tick and encodes them with the time
 * since the previous event. Notes wait in their own list because a later strike of the same pitch
 * can still shorten them. ToChunkBody appends the finished notes to the shared event list, so call
 * it once, after the last event is added.
 */
namespace Tandem.Composer;

/// <summary>
/// Collects the events of one track at absolute ticks and writes them as a track chunk body.
/// </summary>
public sealed class MidiTrackBuilder
{
    /// <summary>
    /// Rank settles order within a tick: meta events 0, program and control changes 1, note-offs 2,
    /// note-ons 3. Sequence then keeps the order of adding.
    /// </summary>
    private readonly List<(long Tick, int Rank, int Sequence, byte[] Data)> _events = new();
    private readonly List<(long Start, long End, int Channel, int Pitch, byte Velocity)> _notes = new();
    private int _sequence;

    public MidiTrackBuilder(string name)
    {
        Name = name;
        AddMeta(0, 0x03, System.Text.Encoding.ASCII.GetBytes(name));
    }

    public string Name { get; }

    public void AddTempo(long tick, double beatsPerMinute)
    {
        // Microseconds per quarter note, stored in three bytes: 120 bpm gives 500000, written 07
        // A1 20. Tempos below about 3.6 bpm do not fit.
        var mpqn = (int)Math.Round(60_000_000.0 / beatsPerMinute);
        AddMeta(tick, 0x51, new[] { (byte)(mpqn >> 16), (byte)(mpqn >> 8), (byte)mpqn });
    }

    public void AddTimeSignature(long tick, int beatsPerBar)
    {
        // Quarter-note beats, 24 clocks per click, 8 thirty-seconds per quarter.
        AddMeta(tick, 0x58, new byte[] { (byte)beatsPerBar, 2, 24, 8 });
    }

    public void AddProgram(long tick, int channel, int program)
    {
        Add(tick, 1, new[] { (byte)(0xC0 | channel), (byte)program });
    }

    public void AddControl(long tick, int channel, int controller, int value)
    {
        Add(tick, 1, new[] { (byte)(0xB0 | channel), (byte)controller, (byte)value });
    }

    public void AddNote(long tick, long length, int channel, int pitch, int velocity)
    {
        // Unplayable notes are dropped silently, but velocity is clamped, with 1 as the floor
        // because a note-on with velocity 0 means note-off.
        if (length <= 0 || pitch is < 0 or > 127)
        {
            return;
        }

        _notes.Add((tick, tick + length, channel, pitch, (byte)Math.Clamp(velocity, 1, 127)));
    }

    public byte[] ToChunkBody()
    {
        var sounding = new Dictionary<(int, int), int>();
        var notes = _notes.OrderBy(n => n.Start).ToList();
        for (var i = 0; i < notes.Count; i++)
        {
            // A pitch struck again while it still sounds ends the earlier note, so on/off pairs never nest.
            var key = (notes[i].Channel, notes[i].Pitch);
            // A note at 0-480 struck again at 240 now ends at 240. Two strikes on one tick leave
            // the first with no length, and the filter below drops it.
            if (sounding.TryGetValue(key, out var previous) && notes[previous].End > notes[i].Start)
            {
                notes[previous] = notes[previous] with { End = notes[i].Start };
            }

            sounding[key] = i;
        }

        foreach (var n in notes.Where(n => n.End > n.Start))
        {
            Add(n.Start, 3, new[] { (byte)(0x90 | n.Channel), (byte)n.Pitch, n.Velocity });
            // Offs sort before ons at the same tick so a repeated pitch is closed before it restarts.
            Add(n.End, 2, new[] { (byte)(0x80 | n.Channel), (byte)n.Pitch, (byte)0 });
        }

        var ordered = _events.OrderBy(e => e.Tick).ThenBy(e => e.Rank).ThenBy(e => e.Sequence).ToList();
        var body = new List<byte>();
        long last = 0;
        foreach (var e in ordered)
        {
            WriteVariableLength(body, e.Tick - last);
            body.AddRange(e.Data);
            last = e.Tick;
        }

        WriteVariableLength(body, 0);
        body.AddRange(new byte[] { 0xFF, 0x2F, 0x00 });
        return body.ToArray();
    }

    private void AddMeta(long tick, byte type, byte[] payload)
    {
        var data = new List<byte> { 0xFF, type };
        WriteVariableLength(data, payload.Length);
        data.AddRange(payload);
        Add(tick, 0, data.ToArray());
    }

    private void Add(long tick, int rank, byte[] data) => _events.Add((tick, rank, _sequence++, data));

    /// <summary>
    /// Writes seven bits per byte, highest group first, with the top bit set on all but the last:
    /// 480 becomes 83 60. The stack reverses the groups, which are found lowest first. Zero still
    /// gives one byte, and value must not be negative.
    /// </summary>
    private static void WriteVariableLength(List<byte> output, long value)
    {
        var stack = new Stack<byte>();
        stack.Push((byte)(value & 0x7F));
        value >>= 7;
        while (value > 0)
        {
            stack.Push((byte)((value & 0x7F) | 0x80));
            value >>= 7;
        }

        output.AddRange(stack);
    }
}
