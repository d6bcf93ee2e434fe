/*
 * Generates test MIDI data in memory from a seeded random source, so one seed and size give the
 * same bytes on one runtime. Build writes the file header, then asks TrackData for each track's
 * events and puts a chunk header with their length in front. All tracks draw on the one Random in
 * turn, so a change to one track's draws shifts the tracks after it.
 */
namespace Tandem.Benchmarks.Content;

/// <summary>
/// Builds a dense multi-track MIDI file of about a given size: notes in every difficulty band,
/// controller sweeps and pitch bends, with running status as editors write it.
/// </summary>
public static class LargeMidi
{
    private const int Tracks = 16;

    public static byte[] Build(int approximateBytes, int seed = 7)
    {
        var random = new Random(seed);
        var perTrack = Math.Max(64, approximateBytes / Tracks);
        using var output = new MemoryStream(approximateBytes + 1024);
        Write(output, [0x4D, 0x54, 0x68, 0x64, 0, 0, 0, 6, 0, 1, 0, Tracks, 0x01, 0xE0]); // format 1, 480 ticks
        for (var t = 0; t < Tracks; t++)
        {
            var data = TrackData(random, t, perTrack);
            // The length goes out high byte first, as MIDI requires: 131,072 bytes become 00 02 00
            // 00. It is known only once the track is built.
            Write(output, [0x4D, 0x54, 0x72, 0x6B, (byte)(data.Length >> 24), (byte)(data.Length >> 16), (byte)(data.Length >> 8), (byte)data.Length]);
            Write(output, data);
        }

        return output.ToArray();
    }

    private static byte[] TrackData(Random random, int track, int size)
    {
        var data = new List<byte>(size + 64);
        var channel = (byte)(track % 16);
        if (track == 0)
        {
            data.AddRange([0x00, 0xFF, 0x51, 0x03, 0x07, 0xA1, 0x20]);
        }

        data.AddRange([0x00, 0xFF, 0x03, 0x05, .. "Track"u8]);
        data.AddRange([0x00, (byte)(0xC0 | channel), (byte)(track * 3)]);
        byte[] bands = [60, 72, 84, 96, 120, 40];
        // Size is checked between passes only, so a track overshoots by up to one pass plus the
        // closing end-of-track event.
        while (data.Count < size)
        {
            // A bar of notes under one running status, then a controller sweep and a bend.
            for (var n = 0; n < 8; n++)
            {
                var pitch = (byte)(bands[random.Next(bands.Length)] + random.Next(5));
                Vlq(data, (uint)random.Next(0, 60));
                // The controller and bend events below replace the running status, so each pass
                // must state note-on again before its first note.
                if (n == 0)
                {
                    data.Add((byte)(0x90 | channel));
                }

                data.AddRange([pitch, (byte)random.Next(1, 128)]);
                Vlq(data, (uint)random.Next(30, 400));
                // A note-on with velocity 0 ends the note, which lets the release share the
                // running status.
                data.AddRange([pitch, 0x00]);
            }

            data.AddRange([0x00, (byte)(0xB0 | channel), 0x07, 0x40]);
            for (var c = 0; c < 8; c++)
            {
                Vlq(data, (uint)random.Next(0, 20));
                data.AddRange([0x0B, (byte)random.Next(128)]);
            }

            data.AddRange([0x05, (byte)(0xE0 | channel), (byte)random.Next(128), (byte)random.Next(128)]);
        }

        data.AddRange([0x00, 0xFF, 0x2F, 0x00]);
        return data.ToArray();
    }

    /// <summary>
    /// Writes at most two bytes, so value must stay below 16,384; callers pass less than 400. For
    /// example, 399 becomes 83 0F (3 * 128 + 15).
    /// </summary>
    private static void Vlq(List<byte> data, uint value)
    {
        if (value >= 0x80)
        {
            data.Add((byte)(0x80 | (value >> 7)));
        }

        data.Add((byte)(value & 0x7F));
    }

    private static void Write(Stream output, ReadOnlySpan<byte> bytes) => output.Write(bytes);
}
