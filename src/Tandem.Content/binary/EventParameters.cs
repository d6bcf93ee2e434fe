namespace Vessmar.Synth.BinaryContent;

/// <summary>
/// The five parameter slots of an event, each empty or holding a byte, a uint, a double, a string
/// or a byte array. Channel events derive their slots from their data bytes and texts from their
/// text, so a dense file carries no slot storage per event; the few kinds with more data keep
/// their slots whole.
/// </summary>
public readonly struct EventParameters
{
    /// <summary>The number of slots.</summary>
    public const int Count = 5;

    private readonly BinaryContentEvent _event;

    internal EventParameters(BinaryContentEvent midiEvent) => _event = midiEvent;

    /// <summary>The value in slot <paramref name="index"/> (0 to 4), or null for an empty slot.</summary>
    public object? this[int index] =>
        (uint)index < Count ? _event.Slot(index) : throw new IndexOutOfRangeException("An event has five parameter slots.");

    /// <summary>The number of slots.</summary>
    public int Length => Count;

    /// <summary>The slots' values, in order.</summary>
    public object?[] ToArray()
    {
        var values = new object?[Count];
        for (var i = 0; i < Count; i++)
        {
            values[i] = _event.Slot(i);
        }

        return values;
    }
}
