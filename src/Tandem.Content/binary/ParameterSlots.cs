using System.Runtime.CompilerServices;

namespace Vessmar.Synth.BinaryContent;

/// <summary>
/// The five parameter slots of an event, stored inside the event itself: each empty or holding a
/// byte, a uint, a double, a string or a byte array. Index it in place (<c>e.Parameters[0]</c>);
/// a copy of the struct is a copy of the slots.
/// </summary>
[InlineArray(Count)]
public struct ParameterSlots
{
    /// <summary>The number of slots.</summary>
    public const int Count = 5;

    private object? _slot;

    /// <summary>The number of slots.</summary>
    public readonly int Length => Count;

    /// <summary>The slots' values, in order.</summary>
    public readonly object?[] ToArray() => ((ReadOnlySpan<object?>)this).ToArray();
}
