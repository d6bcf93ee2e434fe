using static Vessmar.Synth.BinaryContent.BinaryContentHelper;

namespace Vessmar.Synth.BinaryContent;

/// <summary>
/// A MIDI-format file read whole from memory into header, tracks and events. Reading happens once,
/// in the constructor; a file that cannot be read fails with "Midi Failed to Load!" and its cause.
/// </summary>
public sealed partial class BinaryContentFile
{
    /// <summary>The smallest track chunk: its identifier and its length.</summary>
    private const int MinimumTrackChunk = 8;

    /// <summary>Beats per minute, kept equal to 60000000 / <see cref="MPQN"/>.</summary>
    public uint BPM;

    /// <summary>Microseconds per quarter note.</summary>
    public uint MPQN;

    /// <summary>The header chunk.</summary>
    public BinaryContentHeader mheader = new();

    /// <summary>The tracks in file order.</summary>
    public BinaryContentTrack[] tracks = [];

    /// <summary>The merged track; absent until <see cref="CombineTracks"/> has run on two or more tracks.</summary>
    public BinaryContentTrack? combinedTrack;

    /// <summary>Reads <paramref name="byteArray"/> as a Standard MIDI File.</summary>
    /// <exception cref="InvalidDataException">"Midi Failed to Load!", carrying the underlying failure.</exception>
    public BinaryContentFile(byte[] byteArray)
        : this(byteArray, byteArray?.Length ?? 0)
    {
    }

    /// <summary>Reads the first <paramref name="length"/> bytes of <paramref name="byteArray"/>; none of them are kept.</summary>
    internal BinaryContentFile(byte[] byteArray, int length)
    {
        BPM = 120;
        MPQN = 500000;
        combinedTrack = null;
        var stream = new MemoryStream(byteArray, 0, length, writable: false, publiclyVisible: true);
        try
        {
            loadStream(stream);
        }
        catch (Exception cause)
        {
            throw new InvalidDataException("Midi Failed to Load!", cause);
        }
        finally
        {
            stream.Dispose();
        }
    }

    /// <summary>The header chunk.</summary>
    public BinaryContentHeader MidiHeader => mheader;

    private void loadStream(Stream stream)
    {
        combinedTrack = null;
        Span<byte> word = stackalloc byte[4];

        ReadAvailable(stream, word);
        if (!word.SequenceEqual("MThd"u8))
        {
            throw new InvalidDataException("Not a valid midi file!");
        }

        mheader = new BinaryContentHeader();
        // The header is always taken as six bytes; a longer one leaves its rest where a track is expected.
        ReadAvailable(stream, word);
        mheader.setMidiFormat(ReadUInt16(stream));
        var trackCount = (short)ReadUInt16(stream);
        if (trackCount < 0)
        {
            throw new OverflowException("Negative track count!");
        }

        var division = ReadUInt16(stream);
        mheader.deltaTicksPerQuarterNote = division & 0x7FFF;
        mheader.TimeFormat = (division & 0x8000) != 0 ? MidiTimeFormat.FamesPerSecond : MidiTimeFormat.TicksPerBeat;

        if (trackCount < 1)
        {
            tracks = [];
            return;
        }

        // A count the remaining bytes cannot hold fails at the first missing chunk, so room for it
        // is only reserved as far as the input goes.
        var reserve = (int)Math.Min(trackCount, (stream.Length - stream.Position) / MinimumTrackChunk + 1);
        var read = new List<BinaryContentTrack>(reserve);
        for (var i = 0; i < trackCount; i++)
        {
            var track = new BinaryContentTrack();
            read.Add(track);
            ReadTrackChunk(stream, track, word);
        }

        tracks = read.ToArray();
    }

    private static void ReadTrackChunk(Stream stream, BinaryContentTrack track, Span<byte> word)
    {
        ReadAvailable(stream, word);
        if (!word.SequenceEqual("MTrk"u8))
        {
            throw new InvalidDataException("Invalid track!");
        }

        ReadAvailable(stream, word);
        var length = (word[0] << 24) | (word[1] << 16) | (word[2] << 8) | word[3];
        if (length < 0)
        {
            throw new OverflowException("Negative track length!");
        }

        // A length beyond the end of the input is read as far as the bytes go. The chunk is parsed
        // where it lies in the input; none of its bytes are kept.
        var available = (int)Math.Min(length, stream.Length - stream.Position);
        ReadOnlySpan<byte> data;
        if (stream is MemoryStream memory && memory.TryGetBuffer(out var whole))
        {
            data = whole.AsSpan((int)memory.Position, available);
            memory.Seek(available, SeekOrigin.Current);
        }
        else
        {
            var buffer = new byte[available];
            stream.ReadExactly(buffer);
            data = buffer;
        }

        ReadTrackEvents(track, data);
    }

    private static int ReadUInt16(Stream stream)
    {
        Span<byte> two = stackalloc byte[2];
        ReadAvailable(stream, two);
        return (two[0] << 8) | two[1];
    }

    /// <summary>Fills <paramref name="buffer"/> as far as the stream goes; the rest keeps zeros.</summary>
    private static void ReadAvailable(Stream stream, Span<byte> buffer)
    {
        buffer.Clear();
        stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
    }
}
