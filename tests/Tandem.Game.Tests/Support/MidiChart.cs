namespace Tandem.Game.Tests.Support;

/// <summary>
/// Builds a two-track Standard MIDI File in memory: a tempo track and one note track. With 512
/// ticks per quarter and 120 beats a minute a tick is 2^-10 s, so whole milliseconds in steps of
/// 1/1024 s convert without rounding.
/// </summary>
public sealed class MidiChart
{
    public const int TicksPerQuarter = 512;
    public const int MicrosecondsPerQuarter = 500_000;
    public const int TicksPerSecond = 1024;

    /// <summary>Notes shorter than this many ticks come out as taps (duration 0).</summary>
    public const int TapTicks = 48;

    private readonly List<(long Tick, int Order, byte[] Bytes)> _events = [];

    /// <summary>A tap: a short note at <paramref name="seconds"/>.</summary>
    public MidiChart Tap(int pitch, double seconds) => Note(pitch, ToTicks(seconds), TapTicks);

    /// <summary>A note of <paramref name="lengthSeconds"/> starting at <paramref name="seconds"/>.</summary>
    public MidiChart Hold(int pitch, double seconds, double lengthSeconds) =>
        Note(pitch, ToTicks(seconds), ToTicks(lengthSeconds));

    public MidiChart Note(int pitch, long startTick, long lengthTicks)
    {
        // Note-offs sort before note-ons of the same tick so back-to-back notes pair up cleanly.
        _events.Add((startTick, 1, [0x90, (byte)pitch, 100]));
        _events.Add((startTick + lengthTicks, 0, [0x80, (byte)pitch, 0]));
        return this;
    }

    public byte[] Build()
    {
        using var stream = new MemoryStream();
        stream.Write("MThd"u8);
        WriteUInt32(stream, 6);
        WriteUInt16(stream, 1);               // format 1
        WriteUInt16(stream, 2);               // two tracks
        WriteUInt16(stream, TicksPerQuarter);

        var tempo = new MemoryStream();
        tempo.WriteByte(0x00);                // delta 0
        tempo.Write([0xFF, 0x51, 0x03, 0x07, 0xA1, 0x20]); // tempo 500000 us per quarter
        tempo.Write([0x00, 0xFF, 0x2F, 0x00]); // end of track
        WriteTrack(stream, tempo.ToArray());

        var notes = new MemoryStream();
        long last = 0;
        foreach (var (tick, _, bytes) in _events.OrderBy(e => e.Tick).ThenBy(e => e.Order))
        {
            WriteVariableLength(notes, tick - last);
            notes.Write(bytes);
            last = tick;
        }

        notes.Write([0x00, 0xFF, 0x2F, 0x00]);
        WriteTrack(stream, notes.ToArray());
        return stream.ToArray();
    }

    public static long ToTicks(double seconds) => (long)Math.Round(seconds * TicksPerSecond);

    private static void WriteTrack(Stream stream, byte[] body)
    {
        stream.Write("MTrk"u8);
        WriteUInt32(stream, (uint)body.Length);
        stream.Write(body);
    }

    private static void WriteVariableLength(Stream stream, long value)
    {
        Span<byte> buffer = stackalloc byte[5];
        var count = 0;
        buffer[count++] = (byte)(value & 0x7F);
        while ((value >>= 7) > 0)
        {
            buffer[count++] = (byte)(0x80 | (value & 0x7F));
        }

        for (var i = count - 1; i >= 0; i--)
        {
            stream.WriteByte(buffer[i]);
        }
    }

    private static void WriteUInt32(Stream stream, uint value) =>
        stream.Write([(byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value]);

    private static void WriteUInt16(Stream stream, int value) =>
        stream.Write([(byte)(value >> 8), (byte)value]);
}
