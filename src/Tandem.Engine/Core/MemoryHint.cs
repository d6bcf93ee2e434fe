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
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch(object? obj)
    {
        if (Sse.IsSupported && obj is not null)
        {
            Sse.Prefetch0((void*)Unsafe.As<object, nint>(ref obj));
        }
    }
}
