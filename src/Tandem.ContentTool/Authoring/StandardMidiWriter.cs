/*
 * Joins the bodies built by each MidiTrackWriter into one file: a header chunk, then a track chunk
 * per writer in the order given.
 */
namespace Tandem.ContentTool.Authoring;

/// <summary>Writes a format 1 Standard MIDI File.</summary>
public static class StandardMidiWriter
{
    public static byte[] Write(int ticksPerQuarter, IEnumerable<MidiTrackWriter> tracks)
    {
        // Built up front because the header states the track count before any track is written.
        var bodies = tracks.Select(t => t.ToBytes()).ToList();
        using var stream = new MemoryStream();
        WriteChunk(stream, "MThd", new byte[]
        {
            0, 1,
            (byte)(bodies.Count >> 8), (byte)bodies.Count,
            (byte)(ticksPerQuarter >> 8), (byte)ticksPerQuarter,
        });
        foreach (var body in bodies)
        {
            WriteChunk(stream, "MTrk", body);
        }

        return stream.ToArray();
    }

    private static void WriteChunk(Stream stream, string id, byte[] body)
    {
        stream.Write(System.Text.Encoding.ASCII.GetBytes(id));
        // MIDI numbers go high byte first, so a length of 300 ends in the bytes 1 and 44.
        stream.Write(new[] { (byte)(body.Length >> 24), (byte)(body.Length >> 16), (byte)(body.Length >> 8), (byte)body.Length });
        stream.Write(body);
    }
}
