/*
 * Checks how meta events, written as 0xFF, a type, a length and data, become kinds, parameter
 * slots and texts on the track. Track wraps the bytes as a one-track file and returns the parsed
 * track. The layout of the five slots differs by kind, so the tests compare whole slot arrays or
 * the exact slot a reader would use. Several put a known event behind the one under test, where a
 * wrong length would show as a misread.
 */
using System.Text;
using Tandem.Content.Tests.Support;
using Vessmar.Synth.BinaryContent;
using static Vessmar.Synth.BinaryContent.BinaryContentHelper;

namespace Tandem.Content.Tests;

public class MetaEventTests
{
    private static BinaryContentTrack Track(params byte[] trackData) =>
        new BinaryContentFile(Smf.File(0, 96, trackData)).tracks[0];

    [Fact]
    public void Tempo_stores_microseconds_per_quarter_and_its_length()
    {
        var tempo = Track(0x00, 0xFF, 0x51, 0x03, 0x07, 0xA1, 0x20).midiEvents![0]; // tempo 0x07A120

        Assert.Equal(MidiMetaEvent.Tempo, tempo.midiMetaEvent);
        Assert.Equal(MidiChannelEvent.None, tempo.midiChannelEvent);
        // The three data bytes are read highest first: 7 * 65536 + 161 * 256 + 32 = 500000. The
        // length goes into the last slot, apart from the value.
        Assert.Equal(new object?[] { 500000u, null, null, null, (byte)3 }, tempo.Parameters.ToArray());
        Assert.False(tempo.isChannelEvent());
    }

    [Theory]
    [InlineData(0x01, MidiMetaEvent.Text_Event)]
    [InlineData(0x02, MidiMetaEvent.Copyright_Notice)]
    [InlineData(0x03, MidiMetaEvent.Sequence_Or_Track_Name)]
    public void Texts_with_length_keep_the_length_byte(byte type, MidiMetaEvent kind)
    {
        var text = Track(0x00, 0xFF, type, 0x02, 0x48, 0x69).midiEvents![0]; // "Hi"

        Assert.Equal(kind, text.midiMetaEvent);
        Assert.Equal(2, text.parameter1);
        // For types 0x01 to 0x03 slot 0 holds the length and slot 1 the text; parameter1 repeats
        // the length.
        Assert.Equal(new object?[] { (byte)2, "Hi", null, null, null }, text.Parameters.ToArray());
    }

    [Fact]
    public void Empty_text_is_read_and_the_next_event_follows_at_once()
    {
        var events = Track(
            0x00, 0xFF, 0x01, 0x00,     // delta 0, text of length 0
            0x00, 0x90, 0x3C, 0x64).midiEvents!; // delta 0, note-on

        // A length of 0 gives an empty string rather than null, and the byte after it is already
        // the next delta.
        Assert.Equal("", events[0].Parameters[1]);
        Assert.Equal(MidiChannelEvent.Note_On, events[1].midiChannelEvent);
    }

    [Fact]
    public void Last_name_lyric_and_marker_become_the_tracks_texts()
    {
        var track = Track(
            0x00, 0xFF, 0x03, 0x01, 0x41,   // track name "A"
            0x00, 0xFF, 0x03, 0x01, 0x42,   // track name "B"
            0x00, 0xFF, 0x04, 0x01, 0x43,   // instrument "C"
            0x00, 0xFF, 0x05, 0x01, 0x44,   // lyric "D"
            0x00, 0xFF, 0x06, 0x01, 0x45,   // marker "E"
            0x00, 0xFF, 0x07, 0x01, 0x46);  // cue point "F"

        // Name "B" replaces "A", as the last one wins. The instrument name and the cue point have
        // no part in these three texts.
        Assert.Equal(("B", "D", "E"), (track.trackName, track.lyricText, track.markerText));
        Assert.Equal(
            [MidiMetaEvent.Sequence_Or_Track_Name, MidiMetaEvent.Sequence_Or_Track_Name, MidiMetaEvent.Instrument_Name,
             MidiMetaEvent.Lyric_Text, MidiMetaEvent.Marker_Text, MidiMetaEvent.Cue_Point],
            track.midiEvents!.Select(e => e.midiMetaEvent));
        // Types 0x04 to 0x07 keep the text in slot 0 with no length before it, unlike types 0x01
        // to 0x03, so a reader has to choose the slot by kind.
        Assert.Equal(["C", "D", "E", "F"], track.midiEvents!.Skip(2).Select(e => e.Parameters[0]));
    }

    [Fact]
    public void Texts_decode_as_utf8()
    {
        // The length counts bytes, not characters: three bytes decode to two letters.
        var name = Track(0x00, 0xFF, 0x03, 0x03, 0x43, 0xC3, 0xA9).trackName; // "C", then é in two bytes

        Assert.Equal("Cé", name);
    }

    [Theory]
    [InlineData(0x54, MidiMetaEvent.Smpte_Offset, new byte[] { 0x60, 0x00, 0x03, 0x00, 0x00 })]
    [InlineData(0x58, MidiMetaEvent.Time_Signature, new byte[] { 0x04, 0x02, 0x18, 0x08 })]
    [InlineData(0x59, MidiMetaEvent.Key_Signature, new byte[] { 0xFD, 0x01 })]
    public void Short_data_meta_events_keep_up_to_four_bytes(byte type, MidiMetaEvent kind, byte[] data)
    {
        var events = Track([0x00, 0xFF, type, (byte)data.Length, .. data, .. Smf.EndOfTrack]).midiEvents!;

        Assert.Equal(kind, events[0].midiMetaEvent);
        // The fifth SMPTE byte is read but not stored, and the End_of_Track behind it shows that
        // it was consumed. Values stay raw bytes, so the key 0xFD is kept as 253, not as -3.
        var kept = data.Take(4).Select(b => (object?)b).ToList();
        Assert.Equal(kept.Concat(Enumerable.Repeat<object?>(null, 5 - kept.Count)), events[0].Parameters.ToArray());
        Assert.Equal(MidiMetaEvent.End_of_Track, events[1].midiMetaEvent);
    }

    [Fact]
    public void Channel_prefix_and_sequencer_data_are_kept()
    {
        var events = Track(
            0x00, 0xFF, 0x20, 0x01, 0x05,             // channel prefix 5
            0x00, 0xFF, 0x7F, 0x03, 0x00, 0x00, 0x41)  // sequencer-specific, 3 bytes
            .midiEvents!;

        Assert.Equal(new object?[] { (byte)1, (byte)5, null, null, null }, events[0].Parameters.ToArray());
        // parameter1 holds the length here, not the channel; the channel, 5, is in slot 1.
        Assert.Equal(1, events[0].parameter1);
        Assert.Equal(MidiMetaEvent.Sequencer_Specific_Event, events[1].midiMetaEvent);
        // Sequencer data stays together as one array in slot 0, with its length in the last slot.
        Assert.Equal(new byte[] { 0x00, 0x00, 0x41 }, events[1].Parameters[0]);
        Assert.Equal((byte)3, events[1].Parameters[4]);
    }

    [Theory]
    [InlineData(0x21)]
    [InlineData(0x00)]
    [InlineData(0x60)]
    public void Unknown_or_empty_meta_events_are_skipped_whole(byte type)
    {
        // If the length were ignored, 0x90 would no longer be skipped as data and the note-on
        // behind it would be misread.
        var events = Track(
            0x00, 0xFF, type, 0x01, 0x90, // meta of one data byte that looks like a status
            0x00, 0x90, 0x3C, 0x64).midiEvents!; // delta 0, note-on

        Assert.Equal(2, events.Length);
        // Type 0x00 gets its kind although its data is not kept; the other two types have no kind
        // at all. Either way the slots stay null.
        Assert.Equal(type == 0x00 ? MidiMetaEvent.Sequence_Number : MidiMetaEvent.None, events[0].midiMetaEvent);
        Assert.Equal(MidiChannelEvent.None, events[0].midiChannelEvent);
        Assert.All(events[0].Parameters.ToArray(), Assert.Null);
        Assert.Equal(MidiChannelEvent.Note_On, events[1].midiChannelEvent);
    }

    [Fact]
    public void Meta_lengths_of_128_and_more_read_as_variable_length_numbers()
    {
        var copyright = new string('c', 200);
        // The length takes two bytes of seven bits each: 1 * 128 + 72 = 200. Read as a single
        // byte, it would end the text early and turn letters into events.
        var events = Track(
        [
            0x00, 0xFF, 0x02, 0x81, 0x48,   // copyright, length 0x81 0x48 = 200
            .. Encoding.ASCII.GetBytes(copyright),
            0x00, 0x90, 0x3C, 0x64,         // delta 0, note-on
        ]).midiEvents!;

        Assert.Equal(2, events.Length);
        Assert.Equal(copyright, events[0].Parameters[1]);
        // The length slot is a byte, and 200 still fits in it.
        Assert.Equal((byte)200, events[0].Parameters[0]);
        Assert.Equal(MidiChannelEvent.Note_On, events[1].midiChannelEvent);
    }

    [Fact]
    public void End_of_track_is_three_bytes_and_bytes_after_it_are_still_read()
    {
        // End_of_Track does not stop the parser, so code that walks the events must not take it
        // for the last one.
        var events = Track(
            0x00, 0xFF, 0x2F, 0x00,     // End_of_Track
            0x00, 0x90, 0x3C, 0x64).midiEvents!; // a note-on after it

        Assert.Equal([MidiMetaEvent.End_of_Track, MidiMetaEvent.None], events.Select(e => e.midiMetaEvent));
        Assert.Equal(MidiChannelEvent.Note_On, events[1].midiChannelEvent);
    }
}
