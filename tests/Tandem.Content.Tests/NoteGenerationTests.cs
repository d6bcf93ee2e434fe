/*
 * Builds small MIDI files in memory with Smf and checks the notes that ContentNoteGenerator makes
 * of them: times, taps, difficulty bands, pairing, callbacks and load failures. Many tests go
 * through Generate, which returns the list given to the completion callback; those on callbacks
 * and failures call GenerateNotes themselves. The last two theories use seeded files from
 * RandomFile: one holds the generator to the separate pairing in PairWholeFile, the other holds
 * GenerateAllNotes to Generate.
 */
using Tandem.Content.Tests.Support;
using Vessmar.Data;
using Vessmar.Synth.BinaryContent;
using static Vessmar.Synth.BinaryContent.BinaryContentHelper;

namespace Tandem.Content.Tests;

public class NoteGenerationTests
{
    /// <summary>
    /// The assertion right after the call needs the completion callback to have run before
    /// GenerateNotes returns. IsType also rejects null, so a generator that never completes fails
    /// here.
    /// </summary>
    private static List<NoteData> Generate(byte[] midi, Difficulty difficulty = Difficulty.SuperEasy)
    {
        List<NoteData>? result = null;
        new ContentNoteGenerator().GenerateNotes(midi, difficulty, null, notes => result = notes, null);
        return Assert.IsType<List<NoteData>>(result);
    }

    [Fact]
    public void Ticks_convert_to_seconds_with_the_first_tempo()
    {
        var notes = Generate(Smf.File(1, 512,
            [.. Smf.Tempo(500000), .. Smf.EndOfTrack],
            Smf.Note(1024, 60, 512)));   // pitch 60 from tick 1024 to 1536

        // At 500000 microseconds and 512 ticks per quarter note, tick 1024 is 1024 / 512 * 0.5 =
        // 1.0 s and 512 ticks last 0.5 s.
        var note = Assert.Single(notes);
        Assert.Equal((1.0f, 0.5f, NoteDataType.Multi), (note.timeAppear, note.duration, note.type));
        Assert.Equal((60, 0, 0, false, false), (note.nodeID, note.stringIndex, note.noteOrder, note.isSlash, note.isShake));
    }

    /// <summary>
    /// The limit is in ticks, not seconds: 86 gives duration 0 and a Single, 87 gives 87 * 0.5 /
    /// 512 = 0.0849609375 and a Multi.
    /// </summary>
    [Theory]
    [InlineData(86u, 0f, NoteDataType.Single)]
    [InlineData(87u, 0.0849609375f, NoteDataType.Multi)]
    [InlineData(0u, 0f, NoteDataType.Single)]
    public void Notes_of_86_ticks_or_fewer_are_taps(uint length, float duration, NoteDataType type)
    {
        var note = Assert.Single(Generate(Smf.File(1, 512, Smf.Tempo(500000), Smf.Note(0, 62, length))));

        Assert.Equal((duration, type), (note.duration, note.type));
    }

    [Fact]
    public void Without_a_tempo_a_quarter_note_lasts_half_a_second()
    {
        // With no tempo event the MIDI default of 500000 microseconds per quarter note applies.
        var note = Assert.Single(Generate(Smf.File(1, 96, Smf.EndOfTrack, Smf.Note(96, 60, 96))));

        Assert.Equal((0.5f, 0.5f), (note.timeAppear, note.duration));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_the_first_tempo_in_track_order_counts(bool bothInTrackZero)
    {
        byte[] slow = [0x00, 0xFF, 0x51, 0x03, 0x0F, 0x42, 0x40];  // tempo 1000000 at tick 0
        byte[] fast = [0x60, 0xFF, 0x51, 0x03, 0x03, 0xD0, 0x90];  // tempo 250000 at tick 96
        // Either way the note runs from tick 96 to 192 and the fast tempo falls on tick 96.
        // Obeying that change would cut the duration from 1.0 to 0.25 s.
        var midi = bothInTrackZero
            ? Smf.File(1, 96, [.. slow, .. fast], Smf.Note(96, 60, 96))
            : Smf.File(1, 96, slow, [.. fast, .. Smf.Note(0, 60, 96)]);

        var note = Assert.Single(Generate(midi));

        Assert.Equal((1.0f, 1.0f), (note.timeAppear, note.duration));
    }

    /// <summary>
    /// The rows sit on band edges, such as 64 and 65 or 102 and 103. 255 is past MIDI's 7-bit range
    /// and still gets a difficulty.
    /// </summary>
    [Theory]
    [InlineData(60, Difficulty.SuperEasy)]
    [InlineData(64, Difficulty.SuperEasy)]
    [InlineData(65, Difficulty.Easy)]
    [InlineData(72, Difficulty.Easy)]
    [InlineData(88, Difficulty.Normal)]
    [InlineData(96, Difficulty.Advanced)]
    [InlineData(100, Difficulty.Advanced)]
    [InlineData(102, Difficulty.Advanced)]
    [InlineData(103, Difficulty.Easy)]
    [InlineData(120, Difficulty.SuperHard)]
    [InlineData(124, Difficulty.SuperHard)]
    [InlineData(0, Difficulty.Easy)]
    [InlineData(255, Difficulty.Easy)]
    public void Pitches_map_to_bands_and_the_rest_to_easy(byte pitch, Difficulty difficulty)
    {
        Assert.Equal(difficulty, ContentNoteGenerator.GetSuitableDifficulty(pitch));
    }

    [Fact]
    public void Easy_holds_its_band_and_every_pitch_outside_all_bands()
    {
        byte[] pitches = [50, 60, 65, 72, 76, 90, 102, 103, 127];
        // Each later note starts 10 ticks after the one before has ended, so the notes end in the
        // listed order.
        var midi = Smf.File(1, 96, pitches.SelectMany((p, i) => Smf.Note(i == 0 ? 0u : 10u, p, 5)).ToArray(), Smf.EndOfTrack);

        var notes = Generate(midi, Difficulty.Easy);

        Assert.Equal([50, 65, 72, 76, 90, 103, 127], notes.Select(n => n.nodeID));
        // Each expected index equals the pitch modulo 12, such as 50 % 12 = 2 and 103 % 12 = 7.
        Assert.Equal([2, 5, 0, 4, 6, 7, 7], notes.Select(n => n.stringIndex));
        // The order number counts only the notes kept, so dropping 60 and 102 leaves no gaps.
        Assert.Equal(Enumerable.Range(0, 7), notes.Select(n => n.noteOrder));
    }

    [Fact]
    public void Notes_of_one_pitch_pair_newest_first()
    {
        var notes = Generate(Smf.File(1, 96, Smf.EndOfTrack,
        [
            0x00, 0x90, 0x3C, 0x64,     // tick 0: on
            0x64, 0x90, 0x3C, 0x64,     // tick 100: on
            0x64, 0x80, 0x3C, 0x40,     // tick 200: off
            0x64, 0x80, 0x3C, 0x40,     // tick 300: off
        ]));

        const float secondsPerTick = 0.5f / 96;
        // The off at tick 200 closes the on from tick 100, and the off at 300 the one from tick 0.
        // Pairing oldest first would give two notes of 200 ticks.
        Assert.Equal([secondsPerTick * 100, 0f], notes.Select(n => n.timeAppear));
        Assert.Equal([secondsPerTick * 100, secondsPerTick * 300], notes.Select(n => n.duration));
    }

    [Fact]
    public void Notes_come_in_the_order_they_end()
    {
        // The short note is closed by a note-on of velocity 0, which counts as a note-off. A delta
        // byte with its high bit set continues into the next: 0x81 0x48 is 1 * 128 + 72 = 200.
        var notes = Generate(Smf.File(1, 96, Smf.EndOfTrack,
        [
            0x00, 0x90, 0x3C, 0x64,         // tick 0: long note on
            0x81, 0x48, 0x90, 0x3D, 0x64,   // tick 200: short note on
            0x64, 0x90, 0x3D, 0x00,         // tick 300: short note off
            0x85, 0x2C, 0x80, 0x3C, 0x00,   // tick 1000: long note off
        ]));

        Assert.Equal([61, 60], notes.Select(n => n.nodeID));
        Assert.Equal([0, 1], notes.Select(n => n.noteOrder));
    }

    [Fact]
    public void A_note_off_on_another_channel_closes_the_note_and_strays_are_skipped()
    {
        var notes = Generate(Smf.File(1, 96, Smf.EndOfTrack,
        [
            0x00, 0x80, 0x3E, 0x40,     // tick 0: off with nothing open
            0x00, 0x92, 0x3C, 0x64,     // tick 0: on, channel 2
            0x60, 0x85, 0x3C, 0x40,     // tick 96: off, channel 5
            0x00, 0x99, 0x3F, 0x64,     // tick 96: on, never closed
        ]));

        // Pairing goes by pitch alone, so channel 5 closes what channel 2 opened. The stray off
        // for pitch 62 and the unclosed pitch 63 give neither a note nor a failure.
        var note = Assert.Single(notes);
        Assert.Equal((60, 0.5f), (note.nodeID, note.duration));
    }

    [Fact]
    public void A_file_of_one_track_generates_from_that_track()
    {
        var notes = Generate(Smf.File(0, 96, [.. Smf.Tempo(1000000), .. Smf.Note(96, 60, 96), .. Smf.Note(0, 61, 96)]));

        Assert.Equal([(60, 1f, 1f), (61, 2f, 1f)], notes.Select(n => (n.nodeID, n.timeAppear, n.duration)));
    }

    [Fact]
    public void A_file_without_tracks_generates_nothing()
    {
        Assert.Empty(Generate(Smf.Header(1, 0, 96)));
    }

    [Fact]
    public void Progress_is_reported_once_with_the_finished_list_before_completion()
    {
        var calls = new List<string>();
        List<NoteData>? progressed = null;
        List<NoteData>? completed = null;

        // Pitch 120 is SuperHard, so asking for NUM_TYPE leaves the list empty, yet both callbacks
        // must run. The text callback writes to the same log, so a call to it would fail the
        // comparison too.
        new ContentNoteGenerator().GenerateNotes(
            Smf.File(1, 96, Smf.EndOfTrack, Smf.Note(0, 120, 10)),
            Difficulty.NUM_TYPE,
            (progress, notes) => { calls.Add($"progress {progress}"); progressed = notes; },
            notes => { calls.Add("complete"); completed = notes; },
            text => calls.Add(text));

        Assert.Equal(["progress 1", "complete"], calls);
        Assert.Same(progressed, completed);
        Assert.Empty(completed!);
    }

    [Theory]
    [InlineData(0, 500000)]
    [InlineData(96, 0)]
    public void Zero_ticks_per_quarter_or_zero_tempo_fail_to_load(int division, uint tempo)
    {
        var midi = Smf.File(1, division, Smf.Tempo(tempo), Smf.Note(0, 60, 96));
        var completed = false;

        // A division of 0 leaves the time per tick undefined, and a tempo of 0 would put each note
        // at second 0. Both must throw before completion is called.
        var failure = Assert.Throws<InvalidDataException>(() =>
            new ContentNoteGenerator().GenerateNotes(midi, Difficulty.SuperEasy, null, _ => completed = true, null));

        Assert.Equal("Midi Failed to Load!", failure.Message);
        Assert.NotNull(failure.InnerException);
        Assert.False(completed);
    }

    [Fact]
    public void Unreadable_content_fails_without_calling_back()
    {
        var called = false;

        // Three bytes cannot hold the 14-byte header chunk. The three callbacks share one flag, so
        // a single false shows that none ran.
        var failure = Assert.Throws<InvalidDataException>(() =>
            new ContentNoteGenerator().GenerateNotes(new byte[] { 1, 2, 3 }, Difficulty.Easy, (_, _) => called = true, _ => called = true, _ => called = true));

        Assert.Equal("Midi Failed to Load!", failure.Message);
        Assert.False(called);
    }

    [Fact]
    public void A_source_that_is_not_bytes_is_a_type_failure()
    {
        // The cast failure comes out unwrapped, unlike a load failure, and Assert.Throws accepts
        // only the exact type.
        Assert.Throws<InvalidCastException>(() =>
            new ContentNoteGenerator().GenerateNotes("MThd", Difficulty.Easy, null, null, null));
    }

    /// <summary>
    /// The high byte is the frame rate as a negative signed byte and the low byte the ticks per
    /// frame: 0xE728 is -25 and 40. Start and length are both 1000 ticks, so one expected value
    /// serves for both.
    /// </summary>
    [Theory]
    [InlineData(0xE728, 1.0f)]          // 25 frames of 40 ticks: 1,000 ticks a second
    [InlineData(0xE80A, 1000 / 240f)]   // 24 frames of 10 ticks
    [InlineData(0xE250, 1000 / 2400f)]  // 30 frames of 80 ticks
    [InlineData(0xE364, 1000 / 2997f)]  // 29 stands for 29.97 frames (drop-frame), of 100 ticks
    public void A_division_in_smpte_frames_times_notes_by_the_frame_rate(int division, float expectedSeconds)
    {
        // A tempo event plays no part in SMPTE time.
        var note = Assert.Single(Generate(Smf.File(1, division, Smf.Tempo(250000), Smf.Note(1000, 60, 1000))));

        Assert.Equal(expectedSeconds, note.timeAppear, 1e-6f);
        Assert.Equal(expectedSeconds, note.duration, 1e-6f);
    }

    [Theory]
    [InlineData(0xE928)]    // 23 frames a second is no rate of the format
    [InlineData(0xE700)]    // 0 ticks per frame
    public void A_division_in_smpte_frames_of_no_defined_rate_fails_to_load(int division)
    {
        var failure = Assert.Throws<InvalidDataException>(() => Generate(Smf.File(1, division, Smf.EndOfTrack, Smf.Note(0, 60, 96))));

        Assert.Equal("Midi Failed to Load!", failure.Message);
        // Load failures share the outer message, so only the inner one shows that the division was
        // the cause.
        Assert.Contains("SMPTE", failure.InnerException!.Message);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]   // gaps of more than 2^32 ticks between the notes of one difficulty
    public void Every_difficulty_matches_pairing_over_the_whole_merged_file(int seed, bool longGaps)
    {
        var midi = RandomFile(seed, longGaps);
        var file = new BinaryContentFile(midi);
        // A note-off may close a note of another track, so the reference needs all tracks in one
        // time order. CombineTracks has to run before CombinedTrack is read.
        file.CombineTracks();

        for (var difficulty = Difficulty.SuperEasy; difficulty <= Difficulty.NUM_TYPE; difficulty++)
        {
            // RandomFile writes no tempo, hence 0.5 s over 96 ticks. The floats are compared
            // exactly, so a change in how PairWholeFile multiplies could fail the test by a
            // rounding step.
            var expected = PairWholeFile(file.CombinedTrack!.midiEvents!, difficulty, 0.5f / 96);
            Assert.Equal(expected, Generate(midi, difficulty).Select(n => (n.nodeID, n.timeAppear, n.duration, n.noteOrder)));
        }
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(3, true)]
    public void Every_difficulty_at_once_gives_the_list_of_each(int seed, bool longGaps)
    {
        var midi = RandomFile(seed, longGaps);
        var file = BinaryContentFile.ReadNotesAndTempos(new MemoryStream(midi, writable: false), midi.Length);
        var all = new List<(Difficulty, NoteData)>();

        // Notes of all difficulties arrive through one callback; filtering them by difficulty must
        // keep the order that Generate gives.
        ContentNoteGenerator.GenerateAllNotes(file, (difficulty, note) => all.Add((difficulty, note)));

        for (var difficulty = Difficulty.SuperEasy; difficulty < Difficulty.NUM_TYPE; difficulty++)
        {
            var own = Generate(midi, difficulty);
            // Two empty lists would match and prove nothing, which is also why this loop stops
            // short of NUM_TYPE.
            Assert.NotEmpty(own);
            Assert.Equal(own, all.Where(n => n.Item1 == difficulty).Select(n => n.Item2));
        }
    }

    /// <summary>Pairing as the format's reading gives it, over every event of the merged file.</summary>
    private static List<(int, float, float, int)> PairWholeFile(BinaryContentEvent[] merged, Difficulty difficulty, float secondsPerTick)
    {
        // One stack of start ticks per pitch, whatever the channel. The ticks are ulong because
        // files with long gaps pass 2^32.
        var open = new Dictionary<byte, Stack<ulong>>();
        var notes = new List<(int, float, float, int)>();
        foreach (var e in merged.Where(e => e.midiMetaEvent == MidiMetaEvent.None))
        {
            // A note-off pops the newest open start of its pitch and is skipped if there is none.
            // Notes still open at the end are left out.
            if (e.midiChannelEvent == MidiChannelEvent.Note_On)
            {
                (open.TryGetValue(e.parameter1, out var stack) ? stack : open[e.parameter1] = new()).Push(e.deltaTimeFromStart);
            }
            else if (e.midiChannelEvent == MidiChannelEvent.Note_Off && open.TryGetValue(e.parameter1, out var stack) && stack.TryPop(out var start)
                && ContentNoteGenerator.GetSuitableDifficulty(e.parameter1) == difficulty)
            {
                var length = e.deltaTimeFromStart - start;
                // notes.Count is read before Add, so the first note gets order 0.
                notes.Add((e.parameter1, secondsPerTick * start, length > 86 ? secondsPerTick * length : 0f, notes.Count));
            }
        }

        return notes;
    }

    /// <summary>Four tracks of overlapping notes in every band, with controllers, texts and stray note-offs between them.</summary>
    private static byte[] RandomFile(int seed, bool longGaps)
    {
        // The seed fixes the file only while the draws keep their order: an added or moved
        // random.Next call changes the events after it. The gap branch draws nothing.
        var random = new Random(seed);
        // With 0 to 4 added, the first five starts fall in the bands, and 40 to 44 lies outside
        // them and so counts as Easy.
        byte[] bands = [60, 72, 84, 96, 120, 40];
        var tracks = new byte[4][];
        for (var t = 0; t < tracks.Length; t++)
        {
            var data = new List<byte>();
            for (var i = 0; i < 300; i++)
            {
                var pitch = (byte)(bands[random.Next(bands.Length)] + random.Next(5));
                // Deltas are 0, 24, 48 or 72 ticks. Zero puts events on the same tick, so their
                // order within it matters too.
                var delta = (uint)random.Next(0, 4) * 24;
                // All four tracks take the gap at the same step, so no track fills it with notes.
                // 20 * 268,435,455 is 5,368,709,100, above 2^32 = 4,294,967,296.
                if (longGaps && i == 150)
                {
                    // Twenty controllers at the longest delta: 5.4 billion ticks without a note.
                    for (var c = 0; c < 20; c++)
                    {
                        data.AddRange([.. Smf.Vlq(0x0FFFFFFF), 0xB0, 0x07, 0x40]);
                    }
                }

                switch (random.Next(6))
                {
                    case 0:
                        data.AddRange([.. Smf.Vlq(delta), 0xB0, 0x07, (byte)random.Next(128)]);      // controller
                        break;
                    case 1:
                        data.AddRange([.. Smf.Vlq(delta), 0xFF, 0x01, 0x01, 0x41]);                  // text "A"
                        break;
                    case 2:
                        data.AddRange([.. Smf.Vlq(delta), (byte)(0x80 | t), pitch, 0x40]);           // note-off
                        break;
                    // Draws 3 to 5 land here, so note-ons outnumber note-offs about three to one
                    // and open notes pile up on a pitch.
                    default:
                        data.AddRange([.. Smf.Vlq(delta), (byte)(0x90 | t), pitch, 0x64]);           // note-on
                        break;
                }
            }

            tracks[t] = [.. data, .. Smf.EndOfTrack];
        }

        return Smf.File(1, 96, tracks);
    }
}
