using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tandem.Desktop.Platform;

/// <summary>
/// Notes when the audio device last asked for samples. raylib advances a stream's played position only
/// in that callback, a period (about 19 ms) at a time; knowing when it ran lets a reading between two
/// callbacks be placed where it really is instead of at the start of its period.
/// </summary>
internal static unsafe class MixCallbackClock
{
    private static long _stamp;
    private static long _interval;
    private static long _count;

    /// <summary>Number of callbacks so far; a reading is consistent when it does not change across it.</summary>
    public static long Count => Interlocked.Read(ref _count);

    /// <summary>Stopwatch timestamp of the latest callback, 0 before the first.</summary>
    public static long Stamp => Interlocked.Read(ref _stamp);

    /// <summary>Seconds between the last two callbacks: the device period.</summary>
    public static double Period => Interlocked.Read(ref _interval) / (double)Stopwatch.Frequency;

    public static void Attach() => Raylib.AttachAudioMixedProcessor(&OnMixed);

    public static void Detach() => Raylib.DetachAudioMixedProcessor(&OnMixed);

    // runs on the audio thread, inside raylib's mixing: only timestamps, no allocation, no locks
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMixed(void* buffer, uint frames)
    {
        var now = Stopwatch.GetTimestamp();
        var last = Interlocked.Read(ref _stamp);
        if (last != 0)
        {
            Interlocked.Exchange(ref _interval, now - last);
        }
        Interlocked.Exchange(ref _stamp, now);
        Interlocked.Increment(ref _count);
    }
}
