using Tandem.ContentTool.Authoring;

namespace Tandem.ContentTool.Tests.Authoring;

public class MidiTrackWriterTests
{
    [Fact]
    public void A_pitch_struck_again_closes_the_sounding_note_first()
    {
        var body = new MidiTrackWriter().Note(0, 100, 60).Note(50, 100, 60).ToBytes();

        byte[] expected =
        [
            0x00, 0x90, 0x3C, 0x64, // tick 0: on 60, velocity 100
            0x32, 0x80, 0x3C, 0x00, // tick 50: the first note cut short where the pitch comes again
            0x00, 0x90, 0x3C, 0x64, // tick 50: on 60 again, after its off
            0x64, 0x80, 0x3C, 0x00, // tick 150: off
            0x00, 0xFF, 0x2F, 0x00, // end of track
        ];
        Assert.Equal(expected, body);
    }

    [Fact]
    public void Settings_come_before_notes_at_a_tick_and_meta_events_before_both()
    {
        var body = new MidiTrackWriter()
            .Note(0, 0x80, 36, channel: 9)
            .Program(0, 5, channel: 1)
            .Tempo(0, 500_000)
            .ToBytes();

        byte[] expected =
        [
            0x00, 0xFF, 0x51, 0x03, 0x07, 0xA1, 0x20, // tempo 500000 us per quarter
            0x00, 0xC1, 0x05, // program 5 on channel 1
            0x00, 0x99, 0x24, 0x64, // on 36, channel 10
            0x81, 0x00, 0x89, 0x24, 0x00, // 0x80 ticks later (two-byte delta): off
            0x00, 0xFF, 0x2F, 0x00, // end of track
        ];
        Assert.Equal(expected, body);
    }

    [Theory]
    [InlineData(0, 60)] // no length
    [InlineData(-5, 60)]
    [InlineData(10, -1)] // outside the pitch range
    [InlineData(10, 128)]
    public void A_note_that_cannot_be_written_is_left_out(long length, int pitch)
    {
        var body = new MidiTrackWriter().Note(0, length, pitch).ToBytes();
        Assert.Equal(new byte[] { 0x00, 0xFF, 0x2F, 0x00 }, body);
    }

    [Theory]
    [InlineData(0, 1)] // a note-on of velocity 0 would read as a note-off
    [InlineData(300, 127)]
    public void Velocity_is_kept_within_what_a_note_on_can_say(int velocity, byte written)
    {
        var body = new MidiTrackWriter().Note(0, 10, 60, velocity).ToBytes();
        Assert.Equal(written, body[3]);
    }
}
