using System.Text;
using static Vessmar.Synth.BinaryContent.BinaryContentHelper;

namespace Vessmar.Synth.BinaryContent;

public sealed partial class BinaryContentFile
{
    /// <summary>
    /// Reads the meta event whose 0xFF status stands at <paramref name="s"/>. The length is a
    /// variable-length number as the format defines it; below 128 it is the single byte at s+2.
    /// </summary>
    private static int ReadMetaEvent(out BinaryContentEvent midiEvent, BinaryContentTrack track, ReadOnlySpan<byte> data, int s)
    {
        var type = data[s + 1];
        var length = ReadDeltaTime(data, s + 2, out var lengthBytes);
        var start = s + 2 + lengthBytes;
        var end = (long)start + length;
        // The length is kept in byte fields; lengths above 255 saturate rather than wrap.
        var lengthByte = (byte)Math.Min(length, byte.MaxValue);

        switch (type)
        {
            case 0x00:
                midiEvent = new BinaryContentEvent();
                midiEvent.midiMetaEvent = MidiMetaEvent.Sequence_Number;
                return Within(data, end);
            case 0x01 or 0x02 or 0x03:
                var text = ReadText(data, start, end);
                midiEvent = new PayloadEvent(text);
                midiEvent.midiMetaEvent = type switch
                {
                    0x01 => MidiMetaEvent.Text_Event,
                    0x02 => MidiMetaEvent.Copyright_Notice,
                    _ => MidiMetaEvent.Sequence_Or_Track_Name,
                };
                // Slot 0 is the length byte, slot 1 the text.
                midiEvent.parameter1 = lengthByte;
                if (type == 0x03)
                {
                    track.trackName = text;
                }

                return (int)end;
            case >= 0x04 and <= 0x07:
                var label = ReadText(data, start, end);
                midiEvent = new PayloadEvent(label);
                midiEvent.midiMetaEvent = type switch
                {
                    0x04 => MidiMetaEvent.Instrument_Name,
                    0x05 => MidiMetaEvent.Lyric_Text,
                    0x06 => MidiMetaEvent.Marker_Text,
                    _ => MidiMetaEvent.Cue_Point,
                };
                if (type == 0x05)
                {
                    track.lyricText = label;
                }
                else if (type == 0x06)
                {
                    track.markerText = label;
                }

                return (int)end;
            case 0x20:
                midiEvent = new PayloadEvent(new object?[] { BoxedBytes.Of(lengthByte), BoxedBytes.Of(data[start]), null, null, null });
                midiEvent.midiMetaEvent = MidiMetaEvent.Midi_Channel_Prefix_Assignment;
                midiEvent.parameter1 = lengthByte;
                return start + 1;
            case 0x2F:
                midiEvent = new BinaryContentEvent();
                midiEvent.midiMetaEvent = MidiMetaEvent.End_of_Track;
                return start;
            case 0x51:
                var tempo = (uint)((data[start] << 16) | (data[start + 1] << 8) | data[start + 2]);
                midiEvent = new PayloadEvent(new object?[] { tempo, null, null, null, BoxedBytes.Of(lengthByte) });
                midiEvent.midiMetaEvent = MidiMetaEvent.Tempo;
                return start + 3;
            case 0x54 or 0x58 or 0x59:
                Within(data, end);
                var slots = new object?[EventParameters.Count];
                var count = (int)Math.Min(length, 4);
                for (var i = 0; i < count; i++)
                {
                    slots[i] = BoxedBytes.Of(data[start + i]);
                }

                midiEvent = new PayloadEvent(slots);
                midiEvent.midiMetaEvent = type switch
                {
                    0x54 => MidiMetaEvent.Smpte_Offset,
                    0x58 => MidiMetaEvent.Time_Signature,
                    _ => MidiMetaEvent.Key_Signature,
                };
                return (int)end;
            case 0x7F:
                var bytes = data[start..Within(data, end)].ToArray();
                midiEvent = new PayloadEvent(new object?[] { bytes, null, null, null, BoxedBytes.Of(lengthByte) });
                midiEvent.midiMetaEvent = MidiMetaEvent.Sequencer_Specific_Event;
                return (int)end;
            default:
                midiEvent = new BinaryContentEvent();
                return Within(data, end);
        }
    }

    private static string ReadText(ReadOnlySpan<byte> data, int start, long end) =>
        Encoding.UTF8.GetString(data[start..Within(data, end)]);

    /// <summary>Checks that an event ending at <paramref name="end"/> lies inside the track's data.</summary>
    private static int Within(ReadOnlySpan<byte> data, long end)
    {
        if (end > data.Length)
        {
            throw new IndexOutOfRangeException("Meta event runs past the end of the track!");
        }

        return (int)end;
    }
}
