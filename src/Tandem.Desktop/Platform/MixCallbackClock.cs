using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tandem.Desktop.Platform;

/// <summary>
/// Notes when the audio device last asked for samples. raylib advances a stream's played position only
/// in that callback, a period (about 19 ms) at a time; knowing when it ran tells when the stream reached
/// the position read after it.
/// </summary>
internal static unsafe class MixCallbackClock
{
    private static long _stamp;
    private static long _count;

    /// <summary>Number of callbacks so far; a reading is consistent when it does not change across it.</summary>
    public static long Count => Interlocked.Read(ref _count);

    /// <summary>Stopwatch timestamp of the latest callback, 0 before the first.</summary>
    public static long Stamp => Interlocked.Read(ref _stamp);

    public static void Attach() => Raylib.AttachAudioMixedProcessor(&OnMixed);

    public static void Detach() => Raylib.DetachAudioMixedProcessor(&OnMixed);

    // runs on the audio thread, inside raylib's mixing (after the streams have advanced):
    // only a timestamp, no allocation, no locks
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMixed(void* buffer, uint frames)
    {
        Interlocked.Exchange(ref _stamp, Stopwatch.GetTimestamp());
        Interlocked.Increment(ref _count);
    }
}
