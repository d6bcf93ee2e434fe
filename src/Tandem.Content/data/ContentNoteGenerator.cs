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
        GenerateNotes(content, content.Length, difficulty, OnProgress, OnComplete, OnError);
    }

    /// <summary>As the public form, for content that fills the first <paramref name="length"/> bytes of <paramref name="content"/>.</summary>
    internal void GenerateNotes(
        byte[] content,
        int length,
        Difficulty difficulty,
        Action<float, List<NoteData>>? OnProgress,
        Action<List<NoteData>>? OnComplete,
        Action<string>? OnError)
    {
        if (length == 0)
        {
            ReportEmpty(OnError);
            return;
        }

        var file = new BinaryContentFile(content, length);
        // Only the first tempo in track order counts.
        if (file.FirstMidiEventOfType(MidiChannelEvent.None, MidiMetaEvent.Tempo) is { } first)
        {
            var tempo = (uint)first.Parameters[0]!;
            if (tempo == 0)
            {
                throw Unusable("The first tempo is 0 microseconds per quarter note!");
            }

            file.MicroSecondsPerQuarterNote = tempo;
        }

        var notes = new List<NoteData>();
        var mpqn = file.MicroSecondsPerQuarterNote;
        var ticksPerQuarterNote = file.MidiHeader.deltaTicksPerQuarterNote;
        if (ticksPerQuarterNote == 0)
        {
            throw Unusable("The header gives 0 ticks per quarter note!");
        }

        file.CombineTracks();
        var events = file.CombinedTrack?.midiEvents ?? SingleTrackEvents(file);
        var secondsPerTick = (mpqn / 1000000f) / ticksPerQuarterNote;
        Pair(events, difficulty, secondsPerTick, notes);

        OnProgress?.Invoke(1f, notes);
        OnComplete?.Invoke(notes);
    }

    private static void Pair(BinaryContentEvent[] events, Difficulty difficulty, float secondsPerTick, List<NoteData> notes)
    {
        // Open note-ons by pitch, newest on top; the channel plays no part.
        var open = new Stack<ulong>?[256];
        foreach (var midiEvent in events)
        {
            if (midiEvent.midiMetaEvent != MidiMetaEvent.None)
            {
                continue;
            }

            var pitch = midiEvent.parameter1;
            if (midiEvent.midiChannelEvent == MidiChannelEvent.Note_On)
            {
                (open[pitch] ??= new Stack<ulong>()).Push(midiEvent.deltaTimeFromStart);
            }
            else if (midiEvent.midiChannelEvent == MidiChannelEvent.Note_Off
                && open[pitch] is { } stack
                && stack.TryPop(out var start))
            {
                if (GetSuitableDifficulty(pitch) != difficulty)
                {
                    continue;
                }

                var length = midiEvent.deltaTimeFromStart - start;
                var duration = length > LongestTap ? secondsPerTick * (float)length : 0f;
                notes.Add(new NoteData
                {
                    timeAppear = secondsPerTick * (float)start,
                    nodeID = pitch,
                    duration = duration,
                    type = duration > 0f ? NoteDataType.Multi : NoteDataType.Single,
                    stringIndex = pitch % 12,
                    noteOrder = notes.Count,
                });
            }
        }
    }

    private static void ReportEmpty(Action<string>? OnError)
    {
        ContentLog.Warn("Trying to parse note data from empty MIDI content, stopping progress...");
        OnError?.Invoke("MIDI file is empty");
    }

    /// <summary>A file of one track is generated from that track as read, as a merge of it would give.</summary>
    private static BinaryContentEvent[] SingleTrackEvents(BinaryContentFile file) =>
        file.tracks.Length == 1 ? file.tracks[0].midiEvents ?? [] : [];

    private static InvalidDataException Unusable(string cause) =>
        new("Midi Failed to Load!", new InvalidDataException(cause));
}
