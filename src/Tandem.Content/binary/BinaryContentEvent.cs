using System.Diagnostics.CodeAnalysis;
using static Vessmar.Synth.BinaryContent.BinaryContentHelper;

namespace Vessmar.Synth.BinaryContent;

/// <summary>One event of a track, with its times in ticks.</summary>
/// <remarks>
/// Channel events, nearly all of a dense file, hold nothing but numbers, so the collector never
/// has to look inside them; the few kinds that keep a text or whole slots are of a private kind
/// that adds that one reference.
/// </remarks>
public class BinaryContentEvent
{
    /// <summary>The delta time as read; after merging, the distance to the previous event of the combined track.</summary>
    public uint sampleTime;

    /// <summary>Ticks since the previous event of the same track, as read.</summary>
    public uint deltaTime;

    /// <summary>Ticks from the start of the track up to and including this event.</summary>
    public ulong deltaTimeFromStart;

    /// <summary>The meta kind; <see cref="MidiMetaEvent.None"/> unless this is a recognised meta event.</summary>
    public MidiMetaEvent midiMetaEvent;

    /// <summary>The channel kind; <see cref="MidiChannelEvent.None"/> unless this is a channel event.</summary>
    public MidiChannelEvent midiChannelEvent;

    /// <summary>First data byte of a channel event; the length byte of some meta kinds.</summary>
    public byte parameter1;

    /// <summary>Second data byte of a channel event.</summary>
    public byte parameter2;

    /// <summary>Channel 0 to 15 of a channel event.</summary>
    public byte channel;

    /// <summary>Five slots, each empty or holding a byte, a uint, a double, a string or a byte array.</summary>
    public EventParameters Parameters => new(this);

    /// <summary>True for every event that is not a recognised meta event.</summary>
    [SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The name the content library's design gives")]
    public bool isChannelEvent() => midiMetaEvent == MidiMetaEvent.None;

    internal object? Slot(int index)
    {
        var content = (this as PayloadEvent)?.Payload;
        if (content is object?[] slots)
        {
            return slots[index];
        }

        return (midiChannelEvent, midiMetaEvent, index) switch
        {
            (not MidiChannelEvent.None, _, 0) => BoxedBytes.Of(channel),
            (MidiChannelEvent.Note_On or MidiChannelEvent.Note_Off or MidiChannelEvent.Controller, _, 1) => BoxedBytes.Of(parameter1),
            (MidiChannelEvent.Note_On or MidiChannelEvent.Note_Off or MidiChannelEvent.Controller, _, 2) => BoxedBytes.Of(parameter2),
            (MidiChannelEvent.Program_Change, _, 1) => BoxedBytes.Of(parameter1),
            (MidiChannelEvent.Pitch_Bend, _, 1) => (((parameter2 << 7) | parameter1) - 8192) * 0.0001220703125,
            (_, MidiMetaEvent.Text_Event or MidiMetaEvent.Copyright_Notice or MidiMetaEvent.Sequence_Or_Track_Name, 0) => BoxedBytes.Of(parameter1),
            (_, MidiMetaEvent.Text_Event or MidiMetaEvent.Copyright_Notice or MidiMetaEvent.Sequence_Or_Track_Name, 1) => content,
            (_, MidiMetaEvent.Instrument_Name or MidiMetaEvent.Lyric_Text or MidiMetaEvent.Marker_Text or MidiMetaEvent.Cue_Point, 0) => content,
            _ => null,
        };
    }
}
