using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Raylib_cs;

namespace Tandem.Desktop.Platform;

/// <summary>
/// What raylib says about the audio device it opened: its backend, the device's own sample rate and the
/// size of the backend's buffer (periods times period size, in frames). raylib only says it in its log,
/// so the log is listened to while the device opens. The buffer is how far ahead of the speakers raylib
/// mixes: the device's output latency.
/// </summary>
public sealed partial record AudioDeviceReport(string Backend, int SampleRate, int BufferFrames)
{
    private static readonly List<string> _lines = new();

    /// <summary>The backend's buffer in seconds; 0 when raylib did not say.</summary>
    public double OutputLatency => SampleRate > 0 && BufferFrames > 0 ? BufferFrames / (double)SampleRate : 0;

    /// <summary>Opens raylib's audio device, listening to its log meanwhile; null when the report is
    /// missing (the device did not open, or raylib's wording changed).</summary>
    public static unsafe AudioDeviceReport? OpenDevice()
    {
        lock (_lines)
        {
            _lines.Clear();
            Raylib.SetTraceLogCallback(&Collect);
            Raylib.SetTraceLogLevel(TraceLogLevel.Info);
            try
            {
                Raylib.InitAudioDevice();
            }
            finally
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                Raylib.SetTraceLogCallback((delegate* unmanaged[Cdecl]<int, sbyte*, sbyte*, void>)null);
            }
            return Parse(_lines);
        }
    }

    /// <summary>Reads the report from raylib's lines about the device ("Backend: miniaudio | PulseAudio",
    /// "Sample rate: 44100 -> 44100", "Periods size: 3304").</summary>
    public static AudioDeviceReport? Parse(IEnumerable<string> lines)
    {
        string? backend = null;
        int? rate = null, frames = null;
        foreach (var line in lines)
        {
            if (BackendLine().Match(line) is { Success: true } b)
            {
                backend = b.Groups[1].Value.Trim();
            }
            else if (RateLine().Match(line) is { Success: true } r)
            {
                rate = int.Parse(r.Groups[1].Value, CultureInfo.InvariantCulture);
            }
            else if (PeriodsLine().Match(line) is { Success: true } p)
            {
                frames = int.Parse(p.Groups[1].Value, CultureInfo.InvariantCulture);
            }
        }
        return rate is > 0 && frames is > 0 ? new AudioDeviceReport(backend ?? "unknown", rate.Value, frames.Value) : null;
    }

    // the device's own rate comes after the arrow, the rate the mixer asked for before it
    [GeneratedRegex(@"Sample rate:\s*\d+\s*->\s*(\d+)")]
    private static partial Regex RateLine();

    [GeneratedRegex(@"Periods size:\s*(\d+)")]
    private static partial Regex PeriodsLine();

    [GeneratedRegex(@"Backend:\s*(.+)$")]
    private static partial Regex BackendLine();

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void Collect(int level, sbyte* text, sbyte* args)
    {
        var line = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        _lines.Add(line);
    }
}
