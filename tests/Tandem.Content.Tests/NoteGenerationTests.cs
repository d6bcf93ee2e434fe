using Tandem.Content.Tests.Support;
using Vessmar.Data;

namespace Tandem.Content.Tests;

public class NoteGenerationTests
{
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

        var note = Assert.Single(notes);
        Assert.Equal((1.0f, 0.5f, NoteDataType.Multi), (note.timeAppear, note.duration, note.type));
        Assert.Equal((60, 0, 0, false, false), (note.nodeID, note.stringIndex, note.noteOrder, note.isSlash, note.isShake));
    }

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
        var midi = bothInTrackZero
            ? Smf.File(1, 96, [.. slow, .. fast], Smf.Note(96, 60, 96))
            : Smf.File(1, 96, slow, [.. fast, .. Smf.Note(0, 60, 96)]);

        var note = Assert.Single(Generate(midi));

        Assert.Equal((1.0f, 1.0f), (note.timeAppear, note.duration));
    }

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
        var midi = Smf.File(1, 96, pitches.SelectMany((p, i) => Smf.Note(i == 0 ? 0u : 10u, p, 5)).ToArray(), Smf.EndOfTrack);

        var notes = Generate(midi, Difficulty.Easy);

        Assert.Equal([50, 65, 72, 76, 90, 103, 127], notes.Select(n => n.nodeID));
        Assert.Equal([2, 5, 0, 4, 6, 7, 7], notes.Select(n => n.stringIndex));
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
        Assert.Equal([secondsPerTick * 100, 0f], notes.Select(n => n.timeAppear));
        Assert.Equal([secondsPerTick * 100, secondsPerTick * 300], notes.Select(n => n.duration));
    }

    [Fact]
    public void Notes_come_in_the_order_they_end()
    {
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

        var failure = Assert.Throws<InvalidDataException>(() =>
            new ContentNoteGenerator().GenerateNotes(new byte[] { 1, 2, 3 }, Difficulty.Easy, (_, _) => called = true, _ => called = true, _ => called = true));

        Assert.Equal("Midi Failed to Load!", failure.Message);
        Assert.False(called);
    }

    [Fact]
    public void A_source_that_is_not_bytes_is_a_type_failure()
    {
        Assert.Throws<InvalidCastException>(() =>
            new ContentNoteGenerator().GenerateNotes("MThd", Difficulty.Easy, null, null, null));
    }
}
