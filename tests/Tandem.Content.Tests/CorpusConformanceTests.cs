/*
 * Compares the parser and the note generator with NAudio on real MIDI files. Corpus supplies the
 * file names, and each theory runs once per name, loading the same file through NAudio and through
 * Corpus.Read. One theory compares the tracks event by event. The other compares the generated
 * notes with OracleNotes, which works out pairing, timing and numbering again from NAudio's events
 * but asks the generator itself which difficulty a pitch belongs to.
 */
using System.Text;
using NAudio.Midi;
using Tandem.Content.Tests.Support;
using Vessmar.Data;
using Vessmar.Synth.BinaryContent;

namespace Tandem.Content.Tests;

/// <summary>Real files against an independent MIDI reader, whose events are paired by the same rules.</summary>
public class CorpusConformanceTests
{
    public static TheoryData<string> Files => Corpus.Names();

    /// <summary>
    /// The theories draw their cases from Corpus, so this test lets an absent corpus fail under a
    /// name of its own.
    /// </summary>
    [Fact]
    public void The_corpus_is_there()
    {
        Assert.NotEmpty(Corpus.Files);
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Tracks_read_as_the_oracle_reads_them(string name)
    {
        // The false turns NAudio's strict checking off, so irregularities that it would otherwise
        // throw for do not end the comparison.
        var oracle = new MidiFile(Path.Combine(Corpus.Folder, name), false);

        var file = new BinaryContentFile(Corpus.Read(name));

        Assert.Equal(oracle.DeltaTicksPerQuarterNote, file.MidiHeader.deltaTicksPerQuarterNote);
        Assert.Equal(oracle.Tracks, file.tracks.Length);
        for (var t = 0; t < oracle.Tracks; t++)
        {
            var expected = oracle.Events[t];
            var track = file.tracks[t];
            Assert.Equal(expected.Count, track.midiEvents!.Length);
            Assert.Equal(expected.Select(e => (ulong)e.AbsoluteTime), track.midiEvents.Select(e => e.deltaTimeFromStart));
            // A track is as long as the tick of its last event; the index needs at least one event
            // in the track.
            Assert.Equal((ulong)expected[^1].AbsoluteTime, track.totalTime);
            // Counting by command code takes in note-ons of velocity 0, which notesPlayed counts
            // too.
            Assert.Equal((uint)expected.Count(e => e.CommandCode == MidiCommandCode.NoteOn), track.notesPlayed);
            var names = expected.OfType<TextEvent>().Where(e => e.MetaEventType == MetaEventType.SequenceTrackName);
            // Names are decoded as UTF-8 whatever encoding the file used; the oracle keeps the raw bytes.
            var lastName = names.LastOrDefault();
            Assert.Equal(lastName is null ? null : Encoding.UTF8.GetString(lastName.Data), track.trackName);
        }
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_difficulty_generates_the_notes_the_oracle_pairs(string name)
    {
        var bytes = Corpus.Read(name);
        var oracle = new MidiFile(Path.Combine(Corpus.Folder, name), false);

        // The bound is inclusive, so NUM_TYPE itself is requested as well and has to match the
        // oracle.
        for (var difficulty = Difficulty.SuperEasy; difficulty <= Difficulty.NUM_TYPE; difficulty++)
        {
            List<NoteData>? notes = null;
            new ContentNoteGenerator().GenerateNotes(bytes, difficulty, null, n => notes = n, null);

            var expected = OracleNotes(oracle, difficulty);
            Assert.NotNull(notes);
            Assert.Equal(expected, notes.Select(n => (n.timeAppear, n.nodeID, n.duration, n.stringIndex, n.noteOrder, n.type)));
        }
    }

    private static List<(float, int, float, int, int, NoteDataType)> OracleNotes(MidiFile oracle, Difficulty difficulty)
    {
        // Merges the tracks by tick; at equal ticks the lower track goes first, then the order
        // within the track. Pairing depends on this order, because an off only closes a note that
        // was opened before it.
        var ordered = Enumerable.Range(0, oracle.Tracks)
            .SelectMany(t => oracle.Events[t].Select((e, i) => (e, t, i)))
            .OrderBy(x => x.e.AbsoluteTime).ThenBy(x => x.t).ThenBy(x => x.i)
            .Select(x => x.e);
        // The first tempo in track order holds for the whole song, and later changes are ignored.
        // At 500000 microseconds and 96 ticks per quarter, a tick lasts 0.5 / 96 = 0.0052 seconds.
        // The results are compared as exact floats, so the order of these divisions matters.
        var tempo = Enumerable.Range(0, oracle.Tracks).SelectMany(t => oracle.Events[t]).OfType<TempoEvent>().FirstOrDefault();
        var secondsPerTick = ((tempo?.MicrosecondsPerQuarterNote ?? 500000) / 1000000f) / oracle.DeltaTicksPerQuarterNote;

        // Open notes are kept by pitch alone, whatever their channel, and the latest one closes
        // first: ons at ticks 0 and 10 with offs at 20 and 30 give 10 to 20, then 0 to 30.
        var open = new Dictionary<int, Stack<long>>();
        var notes = new List<(float, int, float, int, int, NoteDataType)>();
        foreach (var midiEvent in ordered.OfType<NoteEvent>())
        {
            var on = midiEvent.CommandCode == MidiCommandCode.NoteOn && midiEvent.Velocity > 0;
            var off = midiEvent.CommandCode == MidiCommandCode.NoteOff
                || (midiEvent.CommandCode == MidiCommandCode.NoteOn && midiEvent.Velocity == 0);
            var pitch = midiEvent.NoteNumber;
            if (on)
            {
                if (!open.TryGetValue(pitch, out var stack))
                {
                    open[pitch] = stack = new Stack<long>();
                }

                stack.Push(midiEvent.AbsoluteTime);
            }
            else if (off && open.TryGetValue(pitch, out var stack) && stack.TryPop(out var start)
                && ContentNoteGenerator.GetSuitableDifficulty((byte)pitch) == difficulty)
            {
                var ticks = midiEvent.AbsoluteTime - start;
                // Only notes longer than 86 ticks keep a duration: 86 gives 0 and Single, while 87
                // at 96 ticks per half second gives 0.453 seconds and Multi.
                var duration = ticks > 86 ? secondsPerTick * (float)ticks : 0f;
                // Notes are added as they close, so the list runs by note-off, and noteOrder
                // counts just the notes kept for this difficulty.
                notes.Add((secondsPerTick * (float)start, pitch, duration, pitch % 12, notes.Count,
                    duration > 0 ? NoteDataType.Multi : NoteDataType.Single));
            }
        }

        return notes;
    }
}
