/*
 * Feeds damaged MIDI bytes to the BinaryContentFile constructor and pins down which damage fails
 * the load and which is tolerated. A failure surfaces as one InvalidDataException with a fixed
 * message and the real cause inside. A channel event or sysex cut short fails the load, while a
 * meta event cut short is dropped and ends its track. A track length beyond the input is accepted,
 * and the bytes present are read.
 */
using Tandem.Content.Tests.Support;
using Vessmar.Synth.BinaryContent;

namespace Tandem.Content.Tests;

public class ReadFailureTests
{
    /// <summary>
    /// Each row gives a name, the bytes, the exact type of the inner exception and its message,
    /// where null leaves the message unchecked. In the five-byte delta four bytes in a row have the
    /// continuation bit, one more than a MIDI delta allows. The count 0xFFFF is -1 as a signed
    /// 16-bit number.
    /// </summary>
    public static TheoryData<string, byte[], Type, string?> Failures => new()
    {
        {
            "not a header", [0x4D, 0x54, 0x72, 0x6B, 0, 0, 0, 6, 0, 0, 0, 1, 0, 96],
            typeof(InvalidDataException), "Not a valid midi file!"
        },
        { "three bytes", [0x4D, 0x54, 0x68], typeof(InvalidDataException), "Not a valid midi file!" },
        { "fewer tracks than counted", Smf.Header(1, 2, 96).Concat(Smf.Track(Smf.EndOfTrack)).ToArray(), typeof(InvalidDataException), "Invalid track!" },
        {
            "header longer than six bytes",
            [
                0x4D, 0x54, 0x68, 0x64,     // "MThd"
                0x00, 0x00, 0x00, 0x08,     // header length 8
                0x00, 0x00,                 // format 0
                0x00, 0x01,                 // one track
                0x00, 0x60,                 // 96 ticks per quarter note
                0x00, 0x00,                 // two extra header bytes where "MTrk" is expected
                .. Smf.Track(Smf.EndOfTrack),
            ],
            typeof(InvalidDataException), "Invalid track!"
        },
        { "other chunk first", Smf.Header(0, 1, 96).Concat("XFIH"u8.ToArray()).Concat(Smf.Track(Smf.EndOfTrack)).ToArray(), typeof(InvalidDataException), "Invalid track!" },
        { "five-byte delta", Smf.File(0, 96, [0x81, 0x80, 0x80, 0x80, 0x00, 0xFF, 0x2F, 0x00]), typeof(FormatException), "Invalid Var Int" },
        { "note cut short", Smf.File(0, 96, [0x00, 0x90, 0x3C]), typeof(IndexOutOfRangeException), null },
        { "delta at the end", Smf.File(0, 96, [0x00, 0x90, 0x3C, 0x40, 0x81]), typeof(IndexOutOfRangeException), null },
        { "unterminated sysex", Smf.File(0, 96, [0x00, 0xF0, 0x03, 0x7E, 0x09]), typeof(IndexOutOfRangeException), null },
        { "negative track count", Smf.Header(1, 0xFFFF, 96), typeof(OverflowException), null },
        { "negative track length", Smf.Header(0, 1, 96).Concat(Smf.TrackWithLength([], -2)).ToArray(), typeof(OverflowException), null },
        { "running status first", Smf.File(0, 96, [0x00, 0x3C, 0x64]), typeof(InvalidDataException), null },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Every_parse_failure_is_one_load_failure_carrying_its_cause(string name, byte[] bytes, Type cause, string? message)
    {
        var failure = Assert.Throws<InvalidDataException>(() => new BinaryContentFile(bytes));

        Assert.Equal("Midi Failed to Load!", failure.Message);
        Assert.NotNull(failure.InnerException);
        // Types are compared for equality, so a derived exception does not pass. Assert.True is
        // used because it can print the row's name and the whole inner exception.
        Assert.True(cause == failure.InnerException.GetType(), $"{name}: {failure.InnerException}");
        if (message is not null)
        {
            Assert.Equal(message, failure.InnerException.Message);
        }
    }

    [Fact]
    public void Track_length_beyond_the_input_reads_only_what_is_there()
    {
        // The chunk claims 2 GiB; the four bytes present are one whole event.
        var bytes = Smf.Header(0, 1, 96).Concat(Smf.TrackWithLength(Smf.EndOfTrack, int.MaxValue)).ToArray();

        var file = new BinaryContentFile(bytes);

        // The one event read is the end of track, so the false length neither fails the load nor
        // adds events.
        var only = Assert.Single(file.tracks[0].midiEvents!);
        Assert.Equal(BinaryContentHelper.MidiMetaEvent.End_of_Track, only.midiMetaEvent);
    }

    /// <summary>
    /// Each row starts with delta 0 and stops before the data its length byte announces, or before
    /// the length byte itself.
    /// </summary>
    public static TheoryData<string, byte[]> CutMetaEvents => new()
    {
        { "text", [0x00, 0xFF, 0x01, 0x05, 0x41] },               // five bytes of text announced, one there
        { "sequence number", [0x00, 0xFF, 0x00, 0x02, 0x00] },    // two bytes announced, one there
        { "unknown type", [0x00, 0xFF, 0x21, 0x04, 0x01] },
        { "SMPTE offset", [0x00, 0xFF, 0x54, 0x05, 0x01, 0x02] },
        { "tempo", [0x00, 0xFF, 0x51, 0x03, 0x07, 0xA1] },        // the third tempo byte is missing
        { "no length byte", [0x00, 0xFF, 0x2F] },
    };

    [Theory]
    [MemberData(nameof(CutMetaEvents))]
    public void A_meta_event_cut_off_by_the_end_of_its_track_is_dropped_and_ends_the_track(string name, byte[] cut)
    {
        byte[] before = [0x00, 0x90, 0x3C, 0x64, 0x10, 0x80, 0x3C, 0x00]; // note-on, note-off 16 ticks later
        // This track shows where reading resumes: had the cut event taken its missing bytes from
        // the next chunk, this header would be damaged.
        var second = Smf.Track([.. Smf.Tempo(400000), .. Smf.EndOfTrack]);
        var bytes = Smf.Header(1, 2, 96).Concat(Smf.Track([.. before, .. cut])).Concat(second).ToArray();

        var file = new BinaryContentFile(bytes);

        var events = file.tracks[0].midiEvents!;
        Assert.True(events.Length == 2, name);
        // 16 is the tick of the note-off, the last event kept.
        Assert.Equal(16ul, file.tracks[0].totalTime);
        // The two events are the tempo and the end of track.
        Assert.Equal(2, file.tracks[1].EventCount); // the next chunk is read as usual
    }
}
