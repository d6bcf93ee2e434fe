using System.Buffers;
using System.Security.Cryptography;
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

    /// <summary>The note events a filtered read keeps; null keeps every event.</summary>
    private readonly EventFilter? _keep;

    /// <summary>Reads <paramref name="byteArray"/> as a Standard MIDI File.</summary>
    /// <exception cref="InvalidDataException">"Midi Failed to Load!", carrying the underlying failure.</exception>
    public BinaryContentFile(byte[] byteArray)
        : this(new MemoryStream(byteArray, 0, byteArray?.Length ?? 0, writable: false, publiclyVisible: true), byteArray?.Length ?? 0)
    {
    }

    /// <summary>
    /// Reads a Standard MIDI File of at most <paramref name="length"/> bytes from
    /// <paramref name="stream"/> track by track, so that the content is never whole in memory, then
    /// reads the stream to its end and closes it. For a decrypting stream, such as
    /// <see cref="Vessmar.Content.CryptoHelper.OpenContentStream"/>, the ciphertext's length will do,
    /// and its end checks the padding: a failure of the cipher then comes out as it is, before any
    /// failure of the reading.
    /// </summary>
    /// <exception cref="InvalidDataException">"Midi Failed to Load!", carrying the underlying failure.</exception>
    /// <exception cref="CryptographicException">The decrypting stream's padding is not valid.</exception>
    public BinaryContentFile(Stream stream, long length)
        : this(stream, length, null)
    {
    }

    /// <summary>
    /// Reads a file as the stream form does, but keeps of its events only the tempo events: the
    /// header, each track's name, counts (<see cref="BinaryContentTrack.EventCount"/>), length and
    /// programs, and the tempo queries, for a tool that describes a file without holding it.
    /// </summary>
    /// <exception cref="InvalidDataException">"Midi Failed to Load!", carrying the underlying failure.</exception>
    /// <exception cref="CryptographicException">The decrypting stream's padding is not valid.</exception>
    public static BinaryContentFile ReadSummary(Stream stream, long length) => new(stream, length, EventFilter.Tempos);

    /// <summary>
    /// Reads a file as <see cref="ReadSummary"/> does, but keeps the note-ons and note-offs too: all
    /// that <see cref="Vessmar.Data.ContentNoteGenerator.GenerateAllNotes"/> needs for the notes of
    /// every difficulty from one read, which stores no other events.
    /// </summary>
    /// <exception cref="InvalidDataException">"Midi Failed to Load!", carrying the underlying failure.</exception>
    /// <exception cref="CryptographicException">The decrypting stream's padding is not valid.</exception>
    public static BinaryContentFile ReadNotesAndTempos(Stream stream, long length) => new(stream, length, EventFilter.NotesAndTempos);

    /// <summary>
    /// As the stream form. With <paramref name="keep"/>, the whole file is read and checked, but only
    /// those note events are stored, each carrying the ticks of the events passed over before it: a
    /// read for the notes of one difficulty that does not hold the rest of the file.
    /// </summary>
    internal BinaryContentFile(Stream stream, long length, EventFilter? keep)
    {
        ArgumentNullException.ThrowIfNull(stream);
        _keep = keep;
        BPM = 120;
        MPQN = 500000;
        combinedTrack = null;
        try
        {
            try
            {
                loadStream(stream, length);
            }
            catch (Exception cause) when (cause is not CryptographicException)
            {
                ReadToEnd(stream);
                throw new InvalidDataException("Midi Failed to Load!", cause);
            }

            ReadToEnd(stream);
        }
        finally
        {
            stream.Dispose();
        }
    }

    /// <summary>The header chunk.</summary>
    public BinaryContentHeader MidiHeader => mheader;

    /// <summary>The value of the first tempo event in track order, if the file has one.</summary>
    internal uint? FirstTempoValue { get; private set; }

    /// <summary>How many note-offs a filtered read stored: at most as many notes as the read can pair.</summary>
    internal int KeptNoteOffs { get; private set; }

    /// <summary>Gives back the pooled storage of a filtered read; its tracks are empty afterwards.</summary>
    internal void Release()
    {
        foreach (var track in tracks)
        {
            track.Stored?.Release();
        }
    }

    private static void ReadToEnd(Stream stream)
    {
        Span<byte> rest = stackalloc byte[256];
        while (stream.Read(rest) > 0)
        {
        }
    }

    private void loadStream(Stream stream, long length)
    {
        combinedTrack = null;
        var input = new ChunkInput(stream, length);
        try
        {
            Span<byte> word = stackalloc byte[4];

            input.ReadAvailable(word);
            if (!word.SequenceEqual("MThd"u8))
            {
                throw new InvalidDataException("Not a valid midi file!");
            }

            mheader = new BinaryContentHeader();
            // The header is always taken as six bytes; a longer one leaves its rest where a track is expected.
            input.ReadAvailable(word);
            mheader.setMidiFormat(input.ReadUInt16());
            var trackCount = (short)input.ReadUInt16();
            if (trackCount < 0)
            {
                throw new OverflowException("Negative track count!");
            }

            var division = input.ReadUInt16();
            mheader.deltaTicksPerQuarterNote = division & 0x7FFF;
            mheader.TimeFormat = (division & 0x8000) != 0 ? MidiTimeFormat.FamesPerSecond : MidiTimeFormat.TicksPerBeat;

            if (trackCount < 1)
            {
                tracks = [];
                return;
            }

            // A count the remaining bytes cannot hold fails at the first missing chunk, so room for it
            // is only reserved as far as the input goes.
            var reserve = (int)Math.Min(trackCount, input.Remaining / MinimumTrackChunk + 1);
            var read = new List<BinaryContentTrack>(reserve);
            for (var i = 0; i < trackCount; i++)
            {
                var track = new BinaryContentTrack();
                read.Add(track);
                ReadTrackChunk(input, track, word);
            }

            tracks = read.ToArray();
        }
        finally
        {
            input.Release();
        }
    }

    private void ReadTrackChunk(ChunkInput input, BinaryContentTrack track, Span<byte> word)
    {
        input.ReadAvailable(word);
        if (!word.SequenceEqual("MTrk"u8))
        {
            throw new InvalidDataException("Invalid track!");
        }

        input.ReadAvailable(word);
        var length = (word[0] << 24) | (word[1] << 16) | (word[2] << 8) | word[3];
        if (length < 0)
        {
            throw new OverflowException("Negative track length!");
        }

        // A length beyond the end of the input is read as far as the bytes go.
        ReadTrackEvents(track, input.ReadChunk(length));
    }

    /// <summary>
    /// The input as the reader takes it: small fields, then whole chunks. A chunk of a memory stream
    /// is parsed where it lies; a chunk of any other stream goes into one pooled buffer that the
    /// next chunk reuses, wiped when the read is done.
    /// </summary>
    private sealed class ChunkInput(Stream stream, long length)
    {
        private byte[]? _buffer;
        private long _position;

        public long Remaining => Math.Max(0, length - _position);

        public int ReadUInt16()
        {
            Span<byte> two = stackalloc byte[2];
            ReadAvailable(two);
            return (two[0] << 8) | two[1];
        }

        /// <summary>Fills <paramref name="buffer"/> as far as the input goes; the rest keeps zeros.</summary>
        public void ReadAvailable(Span<byte> buffer)
        {
            buffer.Clear();
            _position += stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
        }

        public ReadOnlySpan<byte> ReadChunk(int declared)
        {
            var available = (int)Math.Min(declared, Remaining);
            if (stream is MemoryStream memory && memory.TryGetBuffer(out var whole))
            {
                var at = (int)memory.Position;
                available = (int)Math.Min(available, memory.Length - at);
                memory.Seek(available, SeekOrigin.Current);
                _position += available;
                return whole.AsSpan(at, available);
            }

            if (_buffer is null || _buffer.Length < available)
            {
                Release();
                _buffer = ArrayPool<byte>.Shared.Rent(Math.Max(available, 1));
            }

            var read = stream.ReadAtLeast(_buffer.AsSpan(0, available), available, throwOnEndOfStream: false);
            _position += read;
            return _buffer.AsSpan(0, read);
        }

        public void Release()
        {
            if (_buffer is not null)
            {
                CryptographicOperations.ZeroMemory(_buffer);
                ArrayPool<byte>.Shared.Return(_buffer);
                _buffer = null;
            }
        }
    }
}
