using System.Runtime.CompilerServices;
using Vessmar.Synth.BinaryContent;
using static Vessmar.Synth.BinaryContent.BinaryContentHelper;

namespace Vessmar.Data;

/// <summary>
/// Generates the notes of one difficulty from MIDI-format content whose five difficulties lie in
/// five pitch bands. Notes are paired newest-first per pitch and timed with the file's first tempo.
/// </summary>
public sealed class ContentNoteGenerator : INoteGenerator
{
    /// <summary>Notes of this many ticks or fewer are taps.</summary>
    private const ulong LongestTap = 86;

    private static readonly byte[] lowestNotes = [60, 72, 84, 96, 120];
    private static readonly byte[] highestNotes = [64, 76, 88, 102, 124];

    /// <summary>Every pitch's difficulty, worked out once from the two tables.</summary>
    private static readonly Difficulty[] _difficultyOfPitch = DifficultiesOfPitches();

    /// <summary>The pitches of each difficulty, <see cref="Difficulty.NUM_TYPE"/> (none) included.</summary>
    private static readonly EventFilter[] _pitchesOf = Enumerable.Range(0, (int)Difficulty.NUM_TYPE + 1)
        .Select(difficulty => EventFilter.Notes(pitch => (int)_difficultyOfPitch[pitch] == difficulty))
        .ToArray();

    /// <summary>The difficulty of the first band holding <paramref name="note"/>; a pitch in no band is <see cref="Difficulty.Easy"/>.</summary>
    public static Difficulty GetSuitableDifficulty(byte note) => _difficultyOfPitch[note];

    private static Difficulty[] DifficultiesOfPitches()
    {
        var difficulties = new Difficulty[byte.MaxValue + 1];
        for (var note = 0; note <= byte.MaxValue; note++)
        {
            difficulties[note] = Difficulty.Easy;
            for (var i = 0; i < lowestNotes.Length; i++)
            {
                if (lowestNotes[i] <= note && note <= highestNotes[i])
                {
                    difficulties[note] = (Difficulty)i;
                    break;
                }
            }
        }

        return difficulties;
    }

    /// <summary>
    /// Generates the notes of <paramref name="difficulty"/> from <paramref name="source"/>, decrypted
    /// MIDI-format bytes, and reports them once at the end, through <paramref name="OnProgress"/> and
    /// then <paramref name="OnComplete"/>. Absent or empty content goes to <paramref name="OnError"/>.
    /// </summary>
    /// <exception cref="InvalidCastException"><paramref name="source"/> is not a byte array.</exception>
    /// <exception cref="InvalidDataException">"Midi Failed to Load!", with the cause.</exception>
    public void GenerateNotes(
        object? source,
        Difficulty difficulty,
        Action<float, List<NoteData>>? OnProgress,
        Action<List<NoteData>>? OnComplete,
        Action<string>? OnError)
    {
        if (source is null)
        {
            ReportEmpty(OnError);
            return;
        }

        var content = (byte[])source;
        if (content.Length == 0)
        {
            ReportEmpty(OnError);
            return;
        }

        GenerateNotes(new MemoryStream(content, writable: false), content.Length, difficulty, OnProgress, OnComplete);
    }

    /// <summary>
    /// As the public form, for content read from <paramref name="content"/> (at most
    /// <paramref name="length"/> bytes, and at least one), which is read to its end and closed
    /// before any callback: a failure of a decrypting stream's cipher comes first.
    /// </summary>
    internal void GenerateNotes(
        Stream content,
        long length,
        Difficulty difficulty,
        Action<float, List<NoteData>>? OnProgress,
        Action<List<NoteData>>? OnComplete)
    {
        // Only this difficulty's notes are stored: pairing is per pitch, so the other bands play no part.
        var file = new BinaryContentFile(content, length, PitchesOf(difficulty));
        List<NoteData> notes;
        try
        {
            // Every note ends at a stored note-off: the list is sized once.
            notes = new List<NoteData>(file.KeptNoteOffs);
            Pair(file, new ListSink(notes));
        }
        finally
        {
            file.Release();
        }

        OnProgress?.Invoke(1f, notes);
        OnComplete?.Invoke(notes);
    }

    /// <summary>
    /// Generates the notes of every difficulty at once from <paramref name="file"/>, read with
    /// <see cref="BinaryContentFile.ReadNotesAndTempos"/> (or whole), and hands each to
    /// <paramref name="onNote"/> with its difficulty as it is made, keeping none: each difficulty's
    /// notes come in the order, and with the <see cref="NoteData.noteOrder"/>, of the list
    /// <see cref="GenerateNotes(object?, Difficulty, Action{float, List{NoteData}}?, Action{List{NoteData}}?, Action{string}?)"/>
    /// gives for it. For a tool that describes every difficulty of a file it reads once.
    /// </summary>
    /// <exception cref="InvalidDataException">"Midi Failed to Load!": the file gives no usable seconds per tick.</exception>
    public static void GenerateAllNotes(BinaryContentFile file, Action<Difficulty, NoteData> onNote)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(onNote);
        Pair(file, new DifficultySink(onNote));
    }

    private static void Pair<TSink>(BinaryContentFile file, TSink sink)
        where TSink : struct, INoteSink
    {
        // Only the first tempo in track order counts.
        if (file.FirstTempoValue is { } first)
        {
            file.MicroSecondsPerQuarterNote = first;
        }

        var secondsPerTick = TempoQueries.SecondsPerTick(file, file.MicroSecondsPerQuarterNote, out var unusable)
            ?? throw Unusable(unusable!);
        var pairing = new Pairing<TSink>(file.tracks, secondsPerTick, sink);
        if (file.tracks.Length == 1)
        {
            // A file of one track is generated from that track as read, as a merge of it would give.
            pairing.VisitInFileOrder(0);
        }
        else
        {
            TrackMerge.Merge(file.tracks, ref pairing);
        }
    }

    /// <summary>Where pairing puts each note it makes, which gets its place in its list there.</summary>
    private interface INoteSink
    {
        void Add(NoteData note);
    }

    /// <summary>The notes of one difficulty, in one list.</summary>
    private readonly struct ListSink(List<NoteData> notes) : INoteSink
    {
        public void Add(NoteData note)
        {
            note.noteOrder = notes.Count;
            notes.Add(note);
        }
    }

    /// <summary>The notes of every difficulty, each numbered in its own difficulty's order.</summary>
    private readonly struct DifficultySink(Action<Difficulty, NoteData> onNote) : INoteSink
    {
        private readonly int[] _counts = new int[(int)Difficulty.NUM_TYPE];

        public void Add(NoteData note)
        {
            var difficulty = _difficultyOfPitch[note.nodeID];
            note.noteOrder = _counts[(int)difficulty]++;
            onNote(difficulty, note);
        }
    }

    /// <summary>
    /// Pairs note-ons with note-offs newest-first per pitch, on any channel, and makes a note at each
    /// note-off that closes one.
    /// </summary>
    private struct Pairing<TSink>(BinaryContentTrack[] tracks, float secondsPerTick, TSink sink) : IMergeVisitor
        where TSink : struct, INoteSink
    {
        private readonly RawEventList[] _stored = tracks.Select(track => track.Stored ?? new RawEventList()).ToArray();

        // Open note-ons by pitch, newest on top.
        private readonly Stack<ulong>?[] _open = new Stack<ulong>?[256];

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public readonly void VisitInFileOrder(int track)
        {
            var events = _stored[track];
            ulong tick = 0;
            for (var i = 0; i < events.Count; i++)
            {
                tick += events[i].Delta;
                Visit(track, i, (uint)tick, tick);
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly void Visit(int track, int index, uint mergeTick, ulong tick)
        {
            var midiEvent = _stored[track][index];
            if (midiEvent.MetaKind != MidiMetaEvent.None)
            {
                return;
            }

            var pitch = midiEvent.Parameter1;
            if (midiEvent.ChannelKind == MidiChannelEvent.Note_On)
            {
                (_open[pitch] ??= new Stack<ulong>()).Push(tick);
            }
            else if (midiEvent.ChannelKind == MidiChannelEvent.Note_Off
                && _open[pitch] is { } stack
                && stack.TryPop(out var start))
            {
                var length = tick - start;
                var duration = length > LongestTap ? secondsPerTick * (float)length : 0f;
                sink.Add(new NoteData
                {
                    timeAppear = secondsPerTick * (float)start,
                    nodeID = pitch,
                    duration = duration,
                    type = duration > 0f ? NoteDataType.Multi : NoteDataType.Single,
                    stringIndex = pitch % 12,
                });
            }
        }
    }

    /// <summary>The pitches of <paramref name="difficulty"/>; none for a value that names no difficulty.</summary>
    private static EventFilter PitchesOf(Difficulty difficulty) =>
        _pitchesOf[(uint)difficulty < (uint)Difficulty.NUM_TYPE ? (int)difficulty : (int)Difficulty.NUM_TYPE];

    private static void ReportEmpty(Action<string>? OnError)
    {
        ContentLog.Warn("Trying to parse note data from empty MIDI content, stopping progress...");
        OnError?.Invoke("MIDI file is empty");
    }

    private static InvalidDataException Unusable(string cause) =>
        new("Midi Failed to Load!", new InvalidDataException(cause));
}
