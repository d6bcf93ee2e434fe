using System.Text;
using static Vessmar.Synth.BinaryContent.BinaryContentHelper;

namespace Vessmar.Synth.BinaryContent;

public sealed partial class BinaryContentFile
{
    /// <summary>
    /// Reads the meta event whose 0xFF status stands at <paramref name="s"/>. The length is a
    /// variable-length number as the format defines it; below 128 it is the single byte at s+2.
    /// Returns where the next event starts, or <see cref="Truncated"/> when the event's bytes run
    /// past the end of the track. Texts are read in every read, so that a filtered one still names its
    /// tracks; a filtered read makes the slots of only the kinds it can keep.
    /// </summary>
    private int ReadMetaEvent(out RawEvent midiEvent, out object? payload, BinaryContentTrack track, ReadOnlySpan<byte> data, int s)
    {
        midiEvent = default;
        payload = null;
        if (s + 2 >= data.Length || !TryReadVarInt(data, s + 2, out var length, out var lengthBytes))
        {
            return Truncated;
        }

        var type = data[s + 1];
        var start = s + 2 + lengthBytes;
        var end = (long)start + length;
        // Three kinds read fixed fields whatever the length says; the rest span their length.
        var next = type switch
        {
            0x20 => start + 1,
            0x2F => start,
            0x51 => start + 3,
            _ => end,
        };
        if (next > data.Length)
        {
            return Truncated;
        }

        // The length is kept in byte fields; lengths above 255 saturate rather than wrap.
        var lengthByte = (byte)Math.Min(length, byte.MaxValue);
        var kind = MetaKindOf(type);
        midiEvent = RawEvent.OfMeta(0, kind, type is >= 0x01 and <= 0x03 or 0x20 ? lengthByte : (byte)0);
        if (type == 0x51)
        {
            var tempo = (uint)((data[start] << 16) | (data[start + 1] << 8) | data[start + 2]);
            FirstTempoValue ??= tempo;
            payload = new object?[] { tempo, null, null, null, BoxedBytes.Of(lengthByte) };
            return (int)next;
        }

        if (_keep is not null && type is not (>= 0x03 and <= 0x06))
        {
            return (int)next;
        }

        var body = data[start..(int)Math.Min(end, data.Length)];
        switch (type)
        {
            case >= 0x01 and <= 0x07:
                var text = Encoding.UTF8.GetString(body);
                payload = text;
                switch (type)
                {
                    case 0x03:
                        track.trackName = text;
                        break;
                    case 0x05:
                        track.lyricText = text;
                        break;
                    case 0x06:
                        track.markerText = text;
                        break;
                }

                break;
            case 0x20:
                payload = new object?[] { BoxedBytes.Of(lengthByte), BoxedBytes.Of(data[start]), null, null, null };
                break;
            case 0x54 or 0x58 or 0x59:
                var slots = new object?[EventParameters.Count];
                for (var i = 0; i < Math.Min(length, 4); i++)
                {
                    slots[i] = BoxedBytes.Of(body[i]);
                }

                payload = slots;
                break;
            case 0x7F:
                payload = new object?[] { body.ToArray(), null, null, null, BoxedBytes.Of(lengthByte) };
                break;
        }

        return (int)next;
    }

    private static MidiMetaEvent MetaKindOf(byte type) => type switch
    {
        0x00 => MidiMetaEvent.Sequence_Number,
        0x01 => MidiMetaEvent.Text_Event,
        0x02 => MidiMetaEvent.Copyright_Notice,
        0x03 => MidiMetaEvent.Sequence_Or_Track_Name,
        0x04 => MidiMetaEvent.Instrument_Name,
        0x05 => MidiMetaEvent.Lyric_Text,
        0x06 => MidiMetaEvent.Marker_Text,
        0x07 => MidiMetaEvent.Cue_Point,
        0x20 => MidiMetaEvent.Midi_Channel_Prefix_Assignment,
        0x2F => MidiMetaEvent.End_of_Track,
        0x51 => MidiMetaEvent.Tempo,
        0x54 => MidiMetaEvent.Smpte_Offset,
        0x58 => MidiMetaEvent.Time_Signature,
        0x59 => MidiMetaEvent.Key_Signature,
        0x7F => MidiMetaEvent.Sequencer_Specific_Event,
        _ => MidiMetaEvent.None,
    };
}
