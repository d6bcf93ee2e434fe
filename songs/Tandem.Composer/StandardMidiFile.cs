/*
 * Frames finished track bodies as a MIDI file: a header chunk with format 1, track count and
 * resolution, then one chunk per track in list order.
 */
namespace Tandem.Composer;

/// <summary>Writes a format 1 Standard MIDI File from track builders.</summary>
public static class StandardMidiFile
{
    public static byte[] Write(int ticksPerQuarter, IReadOnlyList<MidiTrackBuilder> tracks)
    {
        using var stream = new MemoryStream();
        // Numbers are stored high byte first, so 480 ticks become 01 E0.
        WriteChunk(stream, "MThd", new byte[]
        {
            0, 1,
            (byte)(tracks.Count >> 8), (byte)tracks.Count,
            (byte)(ticksPerQuarter >> 8), (byte)ticksPerQuarter,
        });
        foreach (var track in tracks)
        {
            WriteChunk(stream, "MTrk", track.ToChunkBody());
        }

        return stream.ToArray();
    }

    private static void WriteChunk(Stream stream, string id, byte[] body)
    {
        stream.Write(System.Text.Encoding.ASCII.GetBytes(id));
        // The length counts only the body, not the eight bytes of id and length before it.
        stream.Write(new[] { (byte)(body.Length >> 24), (byte)(body.Length >> 16), (byte)(body.Length >> 8), (byte)body.Length });
        stream.Write(body);
    }
}
