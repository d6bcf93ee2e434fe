/*
 * Feeds hand-built MIDI bytes to BinaryContentFile and checks how its tracks become one list of
 * events. The tests reach the merge by calling CombineTracks and reading the combinedTrack field,
 * or by reading the CombinedTrack property with no call before it. They pin the order (tick, then
 * track, then place in the track), the gaps left in sampleTime, and what getAllMidiEventsofType
 * finds with and without a merge. One theory covers the tempo setter instead.
 */
using Tandem.Content.Tests.Support;
using Vessmar.Synth.BinaryContent;
using static Vessmar.Synth.BinaryContent.BinaryContentHelper;

namespace Tandem.Content.Tests;

public class TrackMergingTests
{
    private static readonly byte[] TrackZero =
    [
        0x00, 0xC0, 0x05,           // tick 0: program 5, channel 0
        0x83, 0x60, 0x90, 0x3C, 0x64, // tick 480: note-on
    ];

    private static readonly byte[] TrackOne =
    [
        0x00, 0xC9, 0x07,           // tick 0: program 7, channel 9
        0x81, 0x70, 0xC1, 0x06,     // tick 240: program 6, channel 1
    ];

    [Fact]
    public void Tracks_merge_by_tick_with_lower_track_first()
    {
        var file = new BinaryContentFile(Smf.File(1, 480, TrackZero, TrackOne));
        // Taken before the merge from the separate tracks: both tick 0 events with track 0 first,
        // then track 1's at tick 240, then track 0's at tick 480.
        var expected = new[] { file.tracks[0].midiEvents![0], file.tracks[1].midiEvents![0], file.tracks[1].midiEvents![1], file.tracks[0].midiEvents![1] };

        file.CombineTracks();
        var combined = file.combinedTrack!;

        Assert.Equal(expected, combined.midiEvents!); // the very same event objects
        // After the merge sampleTime is the gap to the event before it in the combined list, so
        // the note-on at 480 gets 480 - 240 = 240. Its deltaTime below stays 480, the gap within
        // its own track.
        Assert.Equal([0u, 0u, 240u, 240u], combined.midiEvents!.Select(e => e.sampleTime));
        Assert.Equal([0ul, 0ul, 240ul, 480ul], combined.midiEvents!.Select(e => e.deltaTimeFromStart));
        Assert.Equal([0u, 0u, 240u, 480u], combined.midiEvents!.Select(e => e.deltaTime));
        Assert.Equal(480ul, combined.totalTime);
        Assert.Equal(1u, combined.notesPlayed);
        // Program 0 is listed although no event selects it. Program 7 was set on channel 9, so it
        // goes to the drum list and stays out of this one.
        Assert.Equal([0, 5, 6], combined.programs);
        Assert.Equal([0, 7], combined.drumPrograms);
        Assert.Null(combined.trackName);
    }

    [Fact]
    public void Events_of_one_tick_keep_their_track_and_file_order()
    {
        var file = new BinaryContentFile(Smf.File(1, 96,
            [
                0x10, 0x90, 0x40, 0x64,     // tick 16: note-on 64
                0x00, 0x90, 0x41, 0x64,     // tick 16: note-on 65
                0x00, 0xFF, 0x2F, 0x00,     // tick 16: End_of_Track
            ],
            [
                0x10, 0x90, 0x30, 0x64,     // tick 16: note-on 48
                0x00, 0x90, 0x31, 0x64,     // tick 16: note-on 49
            ]));

        var combined = file.CombinedTrack!;

        // The 0x00 in the middle is track 0's End_of_Track: it keeps its place and does not end
        // the merged list, and track 1's events of the same tick follow it.
        Assert.Equal([0x40, 0x41, 0x00, 0x30, 0x31], combined.midiEvents!.Select(e => (int)e.parameter1));
        Assert.Equal([16u, 0u, 0u, 0u, 0u], combined.midiEvents!.Select(e => e.sampleTime));
    }

    [Fact]
    public void One_track_has_no_combined_track_but_queries_still_find_its_events()
    {
        var file = new BinaryContentFile(Smf.File(0, 96, [.. Smf.Tempo(600000), .. Smf.EndOfTrack]));

        file.CombineTracks();

        // With a single track there is nothing to merge, so both the field and the property stay
        // null even after CombineTracks; callers must allow for that.
        Assert.Null(file.combinedTrack);
        Assert.Null(file.CombinedTrack);
        var tempo = Assert.Single(file.getAllMidiEventsofType(MidiChannelEvent.None, MidiMetaEvent.Tempo, false));
        Assert.Equal(600000u, tempo.Parameters[0]);
    }

    [Fact]
    public void Original_order_is_kept_for_queries_that_ask_for_it()
    {
        var file = new BinaryContentFile(Smf.File(1, 96,
            [0x60, 0xFF, 0x51, 0x03, 0x0F, 0x42, 0x40], // tick 96: tempo 1000000
            [.. Smf.Tempo(400000)]));                  // tick 0: tempo 400000

        file.CombineTracks();

        // The last argument picks the order: false gives tick order (0, then 96), true gives track
        // order, where track 0's later event comes first.
        Assert.Equal([400000u, 1000000u], file.getAllMidiEventsofType(MidiChannelEvent.None, MidiMetaEvent.Tempo, false).Select(e => e.Parameters[0]));
        Assert.Equal([1000000u, 400000u], file.getAllMidiEventsofType(MidiChannelEvent.None, MidiMetaEvent.Tempo, true).Select(e => e.Parameters[0]));
    }

    [Fact]
    public void Query_for_no_kind_finds_events_the_reader_did_not_understand()
    {
        var file = new BinaryContentFile(Smf.File(1, 96,
            [0x00, 0xFF, 0x21, 0x01, 0x00],            // unknown meta 0x21
            [0x00, 0xF0, 0x01, 0x7E, 0xF7]));          // sysex

        file.CombineTracks();
        var unknown = file.getAllMidiEventsofType(MidiChannelEvent.None, MidiMetaEvent.None, false);

        // A query with None for both kinds matches events of neither known kind, not every event;
        // the two lists agree here because the file holds nothing else.
        Assert.Equal(file.combinedTrack!.midiEvents!, unknown);
        Assert.Equal(2, unknown.Count);
    }

    [Fact]
    public void Note_query_lists_note_ons_of_every_track()
    {
        // Each Smf.Note writes two 0x90 events, the second with velocity 0 as the note-off. The
        // query must return one per note, so velocity 0 does not count as a Note_On.
        var file = new BinaryContentFile(Smf.File(1, 96, Smf.Note(0, 60, 10), Smf.Note(5, 61, 10)));

        var ons = file.getAllMidiEventsofType(MidiChannelEvent.Note_On, MidiMetaEvent.None, false);

        Assert.Equal([60, 61], ons.Select(e => (int)e.parameter1));
    }

    /// <summary>
    /// The rate is 60000000 / microseconds, rounded down: 700000 gives 85.7, kept as 85, and
    /// 60000001 falls just below 1 and gives 0. A tempo of 0 must give 0 rather than a division
    /// error.
    /// </summary>
    [Theory]
    [InlineData(500000u, 120u)]
    [InlineData(700000u, 85u)]
    [InlineData(60000001u, 0u)]
    [InlineData(0u, 0u)]
    public void Writing_the_tempo_sets_beats_per_minute(uint microseconds, uint bpm)
    {
        var file = new BinaryContentFile(Smf.Header(1, 0, 96));

        file.MicroSecondsPerQuarterNote = microseconds;

        Assert.Equal((microseconds, bpm), (file.MPQN, file.BPM));
        Assert.Equal(microseconds, file.MicroSecondsPerQuarterNote);
    }

    [Fact]
    public void A_second_merge_keeps_the_first()
    {
        var file = new BinaryContentFile(Smf.File(1, 480, TrackZero, TrackOne));
        file.CombineTracks();
        var first = file.combinedTrack;

        file.CombineTracks();

        Assert.Same(first, file.combinedTrack);
        // Working out the gaps again from sampleTime values that already hold gaps would spoil
        // them, so the second call has to leave the events alone.
        Assert.Equal([0u, 0u, 240u, 240u], file.combinedTrack!.midiEvents!.Select(e => e.sampleTime));
    }

    [Fact]
    public void Many_interleaved_tracks_merge_in_tick_order()
    {
        // Seven tracks with notes every 7 + i ticks: many runs to merge, many equal ticks.
        var trackData = Enumerable.Range(0, 7)
            .Select(i => Enumerable.Range(0, 40).SelectMany(_ => Smf.Note((uint)(7 + i), (byte)(60 + i), 3)).ToArray())
            .ToArray();
        var file = new BinaryContentFile(Smf.File(1, 96, trackData));
        // The reference order comes from a plain LINQ sort with track and index as tie-breakers,
        // worked out before the merge. Track i plays a note every 10 + i ticks, so the last event
        // is track 6's, at 40 * 16 = 640.
        var expected = file.tracks
            .SelectMany((t, track) => t.midiEvents!.Select((e, index) => (e, track, index)))
            .OrderBy(x => x.e.deltaTimeFromStart).ThenBy(x => x.track).ThenBy(x => x.index)
            .Select(x => x.e)
            .ToList();

        var combined = file.CombinedTrack!;

        Assert.Equal(expected, combined.midiEvents!);
        Assert.Equal(expected[^1].deltaTimeFromStart, combined.totalTime);
    }

    [Fact]
    public void A_track_longer_than_2_to_the_32_ticks_merges_by_its_wrapped_ticks()
    {
        // Seventeen deltas of 0x0FFFFFFF: the last event's tick wraps to 0x0FFFFFEF.
        var longTrack = Enumerable.Range(0, 17).SelectMany(_ => new byte[] { 0xFF, 0xFF, 0xFF, 0x7F, 0xB0, 0x07, 0x40 }).ToArray();
        var file = new BinaryContentFile(Smf.File(1, 96, longTrack, [0x05, 0xC0, 0x01])); // tick 5: program change
        var longEvents = file.tracks[0].midiEvents!;

        var combined = file.CombinedTrack!.midiEvents!;

        // Seventeen deltas add up to 0x10FFFFFEF, which leaves 0x0FFFFFEF in 32 bits. That is
        // below the first long event's 0x0FFFFFFF, so longEvents[16] comes before the other
        // sixteen.
        Assert.Equal([file.tracks[1].midiEvents![0], longEvents[16], .. longEvents[..16]], combined);
        // The gaps follow the wrapped ticks: 0x0FFFFFFF - 0x0FFFFFEF = 0x10 for the third event.
        // The 64-bit deltaTimeFromStart checked below keeps the full sum.
        Assert.Equal([5u, 0x0FFFFFEFu - 5, 0x10u, .. Enumerable.Repeat(0x0FFFFFFFu, 15)], combined.Select(e => e.sampleTime));
        Assert.Equal(17ul * 0x0FFFFFFF, longEvents[16].deltaTimeFromStart);
    }
}
