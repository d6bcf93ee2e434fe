using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Tandem.Engine.Core;

/// <summary>
/// Asks the processor to bring an object into the cache ahead of its use. Only a hint: it reads nothing and
/// cannot fault, so it is harmless when the collector has moved the object meanwhile, and does nothing where
/// the processor lacks the instruction.
/// </summary>
internal static class MemoryHint
{
    // A small object (a component) often starts near the end of a cache line and runs into the next, so
    // the line a little further on is asked for too.
    private const int SmallObjectReach = 32;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch(object? obj)
    {
        if (Sse.IsSupported && obj is not null)
        {
            var start = (byte*)Unsafe.As<object, nint>(ref obj);
            Sse.Prefetch0(start);
            Sse.Prefetch0(start + SmallObjectReach);
        }
    }
}
