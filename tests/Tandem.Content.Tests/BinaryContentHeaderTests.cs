/*
 * Checks how the header chunk of a MIDI file becomes a format, a time format, a tick count and the
 * file-level defaults. The parsing tests build a small file in memory with Smf and hand it to the
 * BinaryContentFile constructor, which has parsed it by the time it returns, then look at
 * MidiHeader and the tracks. The last test needs no file and drives setMidiFormat on a bare
 * header.
 */
using Tandem.Content.Tests.Support;
using Vessmar.Synth.BinaryContent;
using static Vessmar.Synth.BinaryContent.BinaryContentHelper;

namespace Tandem.Content.Tests;

public class BinaryContentHeaderTests
{
    [Theory]
    [InlineData(0, MidiFormat.SingleTrack)]
    [InlineData(1, MidiFormat.MultiTrack)]
    [InlineData(2, MidiFormat.MultiSong)]
    [InlineData(3, MidiFormat.SingleTrack)]
    [InlineData(0xFFFF, MidiFormat.SingleTrack)]
    public void Format_field_outside_0_to_2_leaves_single_track(int field, MidiFormat expected)
    {
        var file = new BinaryContentFile(Smf.File(field, 480, Smf.EndOfTrack));

        Assert.Equal(expected, file.MidiHeader.MidiFormat);
        Assert.Equal(480, file.MidiHeader.deltaTicksPerQuarterNote);
        Assert.Single(file.tracks);
    }

    /// <summary>
    /// Bit 15 picks the time format and the other bits are the ticks: 0xE728 has bit 15 set and
    /// leaves 0xE728 &amp; 0x7FFF = 0x6728.
    /// </summary>
    [Theory]
    [InlineData(0x8000 | 96, MidiTimeFormat.FamesPerSecond, 96)]
    [InlineData(0x0060, MidiTimeFormat.TicksPerBeat, 96)]
    [InlineData(0xE728, MidiTimeFormat.FamesPerSecond, 0x6728)]
    public void Division_gives_time_format_and_low_15_bits(int division, MidiTimeFormat format, int ticks)
    {
        var file = new BinaryContentFile(Smf.File(1, division, Smf.EndOfTrack));

        Assert.Equal(format, file.MidiHeader.TimeFormat);
        Assert.Equal(ticks, file.MidiHeader.deltaTicksPerQuarterNote);
    }

    [Fact]
    public void Track_count_zero_is_a_complete_file_without_tracks()
    {
        var file = new BinaryContentFile(Smf.Header(1, 0, 480));

        Assert.Empty(file.tracks);
        // With no track there is no tempo event, so the defaults stand, and they agree: 60000000 /
        // 500000 = 120.
        Assert.Equal(120u, file.BPM);
        Assert.Equal(500000u, file.MPQN);
        Assert.Null(file.combinedTrack);
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(int.MaxValue, false)]
    public void SetMidiFormat_accepts_only_0_to_2(int format, bool accepted)
    {
        var header = new BinaryContentHeader();
        // Starting from format 1 tells a refused value, which must leave MultiTrack in place, from
        // a reset to SingleTrack.
        header.setMidiFormat(1);

        header.setMidiFormat(format);

        Assert.Equal(accepted ? (MidiFormat)format : MidiFormat.MultiTrack, header.MidiFormat);
    }
}
