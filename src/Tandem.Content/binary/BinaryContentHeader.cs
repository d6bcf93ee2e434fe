using System.Diagnostics.CodeAnalysis;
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
    [SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The name the content library's design gives")]
    public void setMidiFormat(int format)
    {
        if ((uint)format <= (uint)MidiFormat.MultiSong)
        {
            MidiFormat = (MidiFormat)format;
        }
    }

    /// <summary>
    /// Seconds per tick of a division in SMPTE frames: 1 / (frames per second × ticks per frame),
    /// where 29 stands for 29.97 drop-frame. Null for a rate the format does not define (24, 25, 29
    /// and 30 are) or for 0 ticks per frame.
    /// </summary>
    internal double? SmpteSecondsPerTick()
    {
        // The division's high byte is the negated frame rate; its low byte, the ticks per frame.
        var framesPerSecond = -(sbyte)(0x80 | (deltaTicksPerQuarterNote >> 8));
        var ticksPerFrame = deltaTicksPerQuarterNote & 0xFF;
        double? rate = framesPerSecond switch
        {
            24 or 25 or 30 => framesPerSecond,
            29 => 30000.0 / 1001,
            _ => null,
        };
        return rate is { } frames && ticksPerFrame > 0 ? 1 / (frames * ticksPerFrame) : null;
    }
}
