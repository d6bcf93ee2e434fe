/*
 * Feeds hand-written track bytes to the parser and checks the events that come out: delta times,
 * running status, channel messages, system exclusive data and the totals kept per track. Many
 * tests go through Events, which wraps the bytes as a one-track file; those that look at track
 * totals build the file themselves. Messages have no separators, so one byte read too many or too
 * few shifts everything behind it, and the later events thus check the lengths of the earlier
 * ones.
 */
using Tandem.Content.Tests.Support;
using Vessmar.Synth.BinaryContent;
using static Vessmar.Synth.BinaryContent.BinaryContentHelper;

namespace Tandem.Content.Tests;

public class EventReadingTests
{
    /// <summary>
    /// The bytes given are the whole track: no End_of_Track is added, and the parser does not need
    /// one.
    /// </summary>
    private static BinaryContentEvent[] Events(params byte[] trackData) =>
        new BinaryContentFile(Smf.File(0, 96, trackData)).tracks[0].midiEvents!;

    /// <summary>
    /// Each byte carries seven bits, highest first, and a set top bit means another follows: 0x81
    /// 0x00 is 1 * 128 + 0 = 0x80. The rows are the smallest and largest value for each length from
    /// one to four bytes.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x00 }, 0x00u)]
    [InlineData(new byte[] { 0x7F }, 0x7Fu)]
    [InlineData(new byte[] { 0x81, 0x00 }, 0x80u)]
    [InlineData(new byte[] { 0xFF, 0x7F }, 0x3FFFu)]
    [InlineData(new byte[] { 0x81, 0x80, 0x00 }, 0x4000u)]
    [InlineData(new byte[] { 0xFF, 0xFF, 0x7F }, 0x1FFFFFu)]
    [InlineData(new byte[] { 0x81, 0x80, 0x80, 0x00 }, 0x200000u)]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0x7F }, 0x0FFFFFFFu)]
    public void Delta_times_read_across_every_length_boundary(byte[] delta, uint expected)
    {
        var events = Events([.. delta, 0xFF, 0x2F, 0x00]); // delta, then End_of_Track

        // For the first event of a track the delta and the sum from the start are the same number.
        Assert.Equal(expected, events[0].deltaTime);
        Assert.Equal(expected, events[0].sampleTime);
        Assert.Equal(expected, events[0].deltaTimeFromStart);
    }

    [Fact]
    public void Note_on_of_velocity_zero_is_a_note_off_that_still_counts_as_played()
    {
        var file = new BinaryContentFile(Smf.File(0, 96,
        [
            0x00, 0x93, 0x3C, 0x64,     // delta 0, note-on ch 3, pitch 60, velocity 100
            0x60, 0x93, 0x3C, 0x00,     // delta 96, note-on ch 3, pitch 60, velocity 0
            0x00, 0x83, 0x3E, 0x40,     // delta 0, note-off ch 3, pitch 62, velocity 64
        ]));
        var events = file.tracks[0].midiEvents!;

        Assert.Equal(MidiChannelEvent.Note_On, events[0].midiChannelEvent);
        Assert.Equal(MidiChannelEvent.Note_Off, events[1].midiChannelEvent);
        Assert.Equal(MidiChannelEvent.Note_Off, events[2].midiChannelEvent);
        Assert.Equal((0x3C, 0x00, 3), (events[1].parameter1, events[1].parameter2, events[1].channel));
        // The slots hold channel, pitch and velocity in that order, as for a note-off with a
        // status of its own.
        Assert.Equal(new object?[] { (byte)3, (byte)0x3C, (byte)0x00, null, null }, events[1].Parameters.ToArray());
        // Both 0x93 messages count, the one of velocity 0 included; the 0x83 message does not.
        Assert.Equal(2u, file.tracks[0].notesPlayed);
    }

    [Fact]
    public void Running_status_keeps_kind_and_channel_of_the_last_status()
    {
        // A byte below 0x80 where a status is due is already data, so the parser reuses 0x95. The
        // velocity rule applies here too, which turns the second event into a note-off.
        var events = Events(
            0x00, 0x95, 0x3C, 0x64,     // delta 0, note-on ch 5, pitch 60, velocity 100
            0x10, 0x3C, 0x00,           // delta 16, running status: pitch 60, velocity 0
            0x00, 0x3E, 0x50);          // delta 0, running status: pitch 62, velocity 80

        Assert.Equal(
            [(MidiChannelEvent.Note_On, 0x3C, 5), (MidiChannelEvent.Note_Off, 0x3C, 5), (MidiChannelEvent.Note_On, 0x3E, 5)],
            events.Select(e => (e.midiChannelEvent, (int)e.parameter1, (int)e.channel)));
        // Deltas add up along the track: 0, then 0 + 16, then 16 + 0.
        Assert.Equal([0ul, 16ul, 16ul], events.Select(e => e.deltaTimeFromStart));
    }

    [Fact]
    public void Running_status_of_two_byte_kinds_takes_one_data_byte()
    {
        // Taking two data bytes for the repeated aftertouch would swallow the next delta and
        // derail the pitch bend behind it.
        var events = Events(
            0x00, 0xD1, 0x20,           // delta 0, channel aftertouch ch 1, pressure 32
            0x00, 0x30,                 // delta 0, running status: pressure 48
            0x00, 0xE1, 0x00, 0x40,     // delta 0, pitch bend ch 1, centre
            0x00, 0x7F, 0x7F);          // delta 0, running status: highest bend

        Assert.Equal(MidiChannelEvent.Channel_Aftertouch, events[1].midiChannelEvent);
        Assert.Equal(0x30, events[1].parameter1);
        Assert.Equal(0.0, events[2].Parameters[1]);
        // The bend is 14 bits, low seven first: 0x7F + 0x7F * 128 = 16383, less the centre of 8192
        // is 8191, scaled by 1/8192. The highest bend therefore stays just under 1, while the
        // lowest is exactly -1.
        Assert.Equal(8191 * 0.0001220703125, events[3].Parameters[1]);
    }

    /// <summary>
    /// The low half of each status byte is 2, the expected channel. Both aftertouch kinds put just
    /// the channel in the slots, so their values have to be read from parameter1 and parameter2.
    /// </summary>
    public static TheoryData<byte[], MidiChannelEvent, object?[], int, int> ChannelKinds => new()
    {
        // status, d1, d2 -> kind, slots, parameter1, parameter2
        { [0x82, 0x40, 0x10], MidiChannelEvent.Note_Off, [(byte)2, (byte)0x40, (byte)0x10, null, null], 0x40, 0x10 },
        { [0xA2, 0x40, 0x10], MidiChannelEvent.Note_Aftertouch, [(byte)2, null, null, null, null], 0x40, 0x10 },
        { [0xB2, 0x07, 0x64], MidiChannelEvent.Controller, [(byte)2, (byte)0x07, (byte)0x64, null, null], 0x07, 0x64 },
        { [0xC2, 0x05], MidiChannelEvent.Program_Change, [(byte)2, (byte)0x05, null, null, null], 0x05, 0 },
        { [0xD2, 0x33], MidiChannelEvent.Channel_Aftertouch, [(byte)2, null, null, null, null], 0x33, 0 },
        { [0xE2, 0x00, 0x00], MidiChannelEvent.Pitch_Bend, [(byte)2, -1.0, null, null, null], 0, 0 },
    };

    [Theory]
    [MemberData(nameof(ChannelKinds))]
    public void Channel_events_store_their_data_bytes(byte[] message, MidiChannelEvent kind, object?[] slots, int parameter1, int parameter2)
    {
        // The byte after the message is a delta 0 End_of_Track, so a wrong length derails the read.
        var events = Events([0x00, .. message, .. Smf.EndOfTrack]);

        Assert.Equal(2, events.Length);
        Assert.Equal(kind, events[0].midiChannelEvent);
        Assert.Equal(MidiMetaEvent.None, events[0].midiMetaEvent);
        Assert.Equal(slots, events[0].Parameters.ToArray());
        Assert.Equal((parameter1, parameter2, 2), (events[0].parameter1, events[0].parameter2, events[0].channel));
        Assert.Equal(MidiMetaEvent.End_of_Track, events[1].midiMetaEvent);
    }

    [Fact]
    public void Program_lists_start_with_zero_and_hold_each_program_once()
    {
        // Channel 9 feeds drumPrograms and the other channels here feed programs. Both lists begin
        // with 0 before any event is read, so program 0 on channel 3 adds nothing, nor does the
        // second program 5.
        var track = new BinaryContentFile(Smf.File(0, 96,
        [
            0x00, 0xC2, 0x05,           // program 5 on channel 2
            0x00, 0xC2, 0x05,           // program 5 on channel 2 again
            0x00, 0xC9, 0x07,           // program 7 on channel 9, the drums
            0x00, 0xC3, 0x00,           // program 0 on channel 3
        ])).tracks[0];

        Assert.Equal([0, 5], track.programs);
        Assert.Equal([0, 7], track.drumPrograms);
    }

    [Fact]
    public void Last_event_tick_equals_track_length()
    {
        var track = new BinaryContentFile(Smf.File(0, 96,
        [
            0x00, 0x90, 0x3C, 0x64,     // delta 0, note-on
            0x81, 0x00, 0x3C, 0x00,     // delta 128, running note-off
            0xFF, 0x7F, 0xFF, 0x2F, 0x00, // delta 0x3FFF, End_of_Track
        ])).tracks[0];

        // The end event's own delta counts towards the length: 0 + 128 + 16383 = 16511 ticks.
        Assert.Equal(128ul + 0x3FFF, track.totalTime);
        Assert.Equal(track.totalTime, track.midiEvents![^1].deltaTimeFromStart);
    }

    [Fact]
    public void System_exclusive_runs_to_its_terminator_and_keeps_no_kind()
    {
        // The end is found by looking for 0xF7, not by counting the length byte, and the note-on
        // shows that reading resumes right behind it.
        var events = Events(
            0x00, 0xF0, 0x03, 0x7E, 0x09, 0xF7, // delta 0, sysex, length 3 (not read), data, end
            0x00, 0x90, 0x3C, 0x64);            // delta 0, note-on

        Assert.Equal(2, events.Length);
        Assert.Equal((MidiChannelEvent.None, MidiMetaEvent.None), (events[0].midiChannelEvent, events[0].midiMetaEvent));
        Assert.All(events[0].Parameters.ToArray(), Assert.Null);
        // A true isChannelEvent does not prove a channel message: it holds for this event, whose
        // channel kind is None. Code that needs a real one has to check midiChannelEvent too.
        Assert.True(events[0].isChannelEvent());
        Assert.Equal(MidiChannelEvent.Note_On, events[1].midiChannelEvent);
    }

    [Fact]
    public void Escape_status_ends_at_its_own_byte()
    {
        // No length or data is read after 0xF7, so the next 0x00 is already the delta of the
        // following event.
        var events = Events(
            0x00, 0xF7,                 // delta 0, escape status: the event is this byte alone
            0x00, 0xFF, 0x2F, 0x00);    // delta 0, End_of_Track

        Assert.Equal([MidiMetaEvent.None, MidiMetaEvent.End_of_Track], events.Select(e => e.midiMetaEvent));
    }

    [Fact]
    public void A_new_event_has_no_kind_and_five_empty_slots()
    {
        var midiEvent = new BinaryContentEvent();

        Assert.Equal((MidiChannelEvent.None, MidiMetaEvent.None), (midiEvent.midiChannelEvent, midiEvent.midiMetaEvent));
        Assert.Equal(5, midiEvent.Parameters.Length);
        // Slots that an event does not fill stay null, so readers can tell missing data from a
        // zero.
        Assert.Equal(new object?[5], midiEvent.Parameters.ToArray());
        Assert.Throws<IndexOutOfRangeException>(() => midiEvent.Parameters[5]);
        Assert.Equal((0u, 0u, 0ul, 0, 0, 0), (midiEvent.sampleTime, midiEvent.deltaTime, midiEvent.deltaTimeFromStart, midiEvent.parameter1, midiEvent.parameter2, midiEvent.channel));
    }
}
