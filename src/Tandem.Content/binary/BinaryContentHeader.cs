using static Vessmar.Synth.BinaryContent.BinaryContentHelper;

namespace Vessmar.Synth.BinaryContent;

/// <summary>The header chunk of a MIDI-format file.</summary>
public sealed class BinaryContentHeader
{
    /// <summary>The low 15 bits of the division field: ticks per quarter note for <see cref="MidiTimeFormat.TicksPerBeat"/>.</summary>
    public int deltaTicksPerQuarterNote;

    /// <summary>The file's format; <see cref="BinaryContentHelper.MidiFormat.SingleTrack"/> unless the header names 1 or 2.</summary>
    public MidiFormat MidiFormat;

    /// <summary>Frames per second when bit 15 of the division is set, else ticks per beat.</summary>
    public MidiTimeFormat TimeFormat;

    /// <summary>Stores <paramref name="format"/> when it is 0, 1 or 2; any other value leaves the format as it is.</summary>
    public void setMidiFormat(int format)
    {
        if ((uint)format <= (uint)MidiFormat.MultiSong)
        {
            MidiFormat = (MidiFormat)format;
        }
    }
}
