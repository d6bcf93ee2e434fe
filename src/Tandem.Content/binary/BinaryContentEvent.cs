using static Vessmar.Synth.BinaryContent.BinaryContentHelper;

namespace Vessmar.Synth.BinaryContent;

/// <summary>One event of a track, with its times in ticks.</summary>
public sealed class BinaryContentEvent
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

    /// <summary>Five slots, each empty or holding a byte, a uint, a double, a string or a byte array.</summary>
    public ParameterSlots Parameters;

    /// <summary>First data byte of a channel event; the length byte of some meta kinds.</summary>
    public byte parameter1;

    /// <summary>Second data byte of a channel event.</summary>
    public byte parameter2;

    /// <summary>Channel 0 to 15 of a channel event.</summary>
    public byte channel;

    /// <summary>True for every event that is not a recognised meta event.</summary>
    public bool isChannelEvent() => midiMetaEvent == MidiMetaEvent.None;
}
