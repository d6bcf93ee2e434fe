using static Vessmar.Synth.BinaryContent.BinaryContentHelper;

namespace Vessmar.Synth.BinaryContent;

/// <summary>
/// One event as a track stores it: eight bytes, its delta time and its kinds and data bytes packed
/// in one word. A dense file runs at about three bytes an event, so this keeps a read file within a
/// few times its size; the event objects the API hands out are made from these only when asked for.
/// </summary>
internal readonly struct RawEvent
{
    // Word layout, low bits first: channel kind (4), meta kind (5), channel (4), parameter1 (8), parameter2 (8).
    private const int MetaShift = 4;
    private const int ChannelShift = 9;
    private const int Parameter1Shift = 13;
    private const int Parameter2Shift = 21;

    /// <summary>Ticks since the previous stored event of the track.</summary>
    public readonly uint Delta;

    private readonly uint _word;

    private RawEvent(uint delta, uint word)
    {
        Delta = delta;
        _word = word;
    }

    public MidiChannelEvent ChannelKind => (MidiChannelEvent)(_word & 0xF);

    public MidiMetaEvent MetaKind => (MidiMetaEvent)((_word >> MetaShift) & 0x1F);

    public byte Channel => (byte)((_word >> ChannelShift) & 0xF);

    public byte Parameter1 => (byte)(_word >> Parameter1Shift);

    public byte Parameter2 => (byte)(_word >> Parameter2Shift);

    public static RawEvent OfChannel(uint delta, MidiChannelEvent kind, byte channel, byte parameter1, byte parameter2) =>
        new(delta, (uint)kind | ((uint)channel << ChannelShift) | ((uint)parameter1 << Parameter1Shift) | ((uint)parameter2 << Parameter2Shift));

    public static RawEvent OfMeta(uint delta, MidiMetaEvent kind, byte parameter1) =>
        new(delta, ((uint)kind << MetaShift) | ((uint)parameter1 << Parameter1Shift));

    /// <summary>The same event at another distance from the one before it.</summary>
    public RawEvent WithDelta(uint delta) => new(delta, _word);

    /// <summary>An event of no kind: system-exclusive, unknown meta types, and the filler of a filtered track.</summary>
    public static RawEvent Plain(uint delta) => new(delta, 0);
}
