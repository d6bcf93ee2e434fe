/*
 * Plays one clip in a windowless world and records three readings of its position against real
 * time on each frame. Run reads the options, finds or makes an MP3 and opens the audio device;
 * Measure steps the world, collects the samples and hands each series to LineFit; Report prints
 * the results. Samples are kept in parallel lists in which one index means one frame, so all four
 * must be appended together. Failures to get a file, a device or a moving position print a message
 * and return 1.
 */
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Tandem.Desktop.Platform;
using Tandem.Engine.Audio;
using Tandem.Engine.Hosting;

namespace Tandem.Benchmarks.Desktop;

/// <summary>
/// The music clock on the real audio device: plays an MP3 through raylib and, every frame, samples the
/// player's smoothed clock, the position the device hands the clock (estimated from its recent callbacks)
/// and raylib's raw position against real time. Reports each series' RMS deviation from its
/// straight-line fit, how unevenly it steps from frame to frame and whether it ever went backwards.
/// Usage: clock [FILE.mp3] [--fps N] [--seconds S] [--csv FILE]
/// </summary>
public static class MusicClockBench
{
    /// <summary>The command-line mode that runs it.</summary>
    public const string Name = "clock";

    public static int Run(string[] args)
    {
        string? file = null, csv = null;
        double fps = 60, seconds = 10;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--fps":
                    // The pre-increment consumes the option's value, so the loop does not then
                    // take it for a file name. Invariant parsing keeps "59.94" the same in every
                    // locale.
                    fps = double.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--seconds":
                    seconds = double.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--csv":
                    csv = args[++i];
                    break;
                default:
                    file = args[i];
                    break;
            }
        }
        var work = Directory.CreateTempSubdirectory("tandem-clock-").FullName;
        // The tone outlasts the sampling: the default 10 s asks for 16 s, well above the extra
        // second Measure insists on.
        file ??= MakeTone(work, seconds + 6);
        if (file is null)
        {
            Console.Error.WriteLine("No MP3 given and sox could not make one: clock FILE.mp3");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Console.Error.WriteLine("No audio device could be opened (is a sound server running?)");
            return 1;
        }
        try
        {
            // Measure's world and device are disposed as it returns, before the finally block
            // closes raylib's audio device beneath them.
            return Measure(file, fps, seconds, work, csv);
        }
        finally
        {
            Raylib.CloseAudioDevice();
        }
    }

    private static int Measure(string file, double fps, double seconds, string work, string? csv)
    {
        // the clock's smoothness is measured, not where it sits: no latency is taken off
        using var device = new RaylibAudioDevice(outputLatency: 0);
        // Declared after the device so that it is disposed first, while the device its player uses
        // still exists.
        using var world = new World(new AudioOnlyPlatform(device, fps, work));
        var clip = device.LoadMp3(file);
        if (clip is null || clip.Length < seconds + 1)
        {
            Console.Error.WriteLine($"{file} does not decode or is shorter than {seconds + 1} s");
            return 1;
        }
        var player = world.CreateObject("Music").AddComponent<AudioPlayer>();
        player.Clip = clip;
        player.Play();

        var t = new List<double>();
        var smooth = new List<double>();
        var placed = new List<double>();
        var raw = new List<double>();
        double? firstMove = null;
        // Taken right after Play, this is the zero point for both the ten-second start limit and
        // the reported start delay.
        var played = world.Time.RealTimeSinceStartup;
        // The second condition keeps the loop alive until the position has moved, even if the
        // player is not playing. The loop therefore ends normally only with firstMove set, which
        // the report relies on.
        while (player.IsPlaying || firstMove is null)
        {
            // The step paces the frame and advances the player, so it comes before the readings,
            // which then all belong to the same frame.
            world.Step();
            var now = world.Time.RealTimeSinceStartup;
            var clock = player.TimeD;
            var position = device.ReportedPosition(clip);
            if (firstMove is null)
            {
                // the stream reports 0 while it starts; measure from the first real reading
                if (position <= 0)
                {
                    if (now - played > 10)
                    {
                        Console.Error.WriteLine("The device position never moved");
                        return 1;
                    }
                    continue;
                }
                firstMove = now;
            }
            // The window counts from the first movement, not from Play, so a slow start does not
            // shorten the sampled span.
            if (now - firstMove > seconds)
            {
                break;
            }
            t.Add(now);
            smooth.Add(clock);
            placed.Add(device.GetPosition(clip));
            raw.Add(position);
        }
        player.Stop();
        if (csv is not null)
        {
            // Invariant formatting writes a decimal point, so commas only separate columns: a time
            // of 1.5 is written as 1.500000.
            File.WriteAllLines(csv, t.Select((x, i) => string.Create(CultureInfo.InvariantCulture,
                $"{x:F6},{smooth[i]:F6},{placed[i]:F6},{raw[i]:F6}")).Prepend("real,smoothed,placed,raw"));
        }
        // All three fits share the same times, so their figures can be compared directly.
        Report(LineFit.Of(t, smooth), LineFit.Of(t, placed), LineFit.Of(t, raw), t.Count, fps, firstMove.Value - played);
        return 0;
    }

    private static void Report(LineFit smooth, LineFit placed, LineFit raw, int frames, double fps, double startDelay)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Music clock on the audio device: {frames} frames at {fps:F0} frames/s"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"(the device position first moved {startDelay:F2} s after Play; sampling starts there)"));
        Console.WriteLine("series                 RMS from line   max deviation   frame step jitter   slope      went backwards");
        Row("smoothed clock", smooth);
        Row("device, placed", placed);
        Row("device, raw (raylib)", raw);
    }

    /// <summary>
    /// Deviations are in seconds and are scaled to milliseconds: 0.0015 prints as 1.500 ms. The
    /// slope is clock seconds per real second, so 1 means the clock keeps pace with real time.
    /// </summary>
    private static void Row(string name, LineFit f) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-22} {f.RmsDeviation * 1000,8:F3} ms     {f.MaxDeviation * 1000,8:F3} ms     {f.StepJitter * 1000,8:F3} ms       {f.Slope,8:F5}   {(f.BackwardSteps == 0 ? "no" : $"yes, {f.BackwardSteps} times")}"));

    /// <summary>
    /// Returns null when neither route yields an MP3, which Run turns into a message and exit code
    /// 1. Length is rounded to whole seconds for sox.
    /// </summary>
    private static string? MakeTone(string dir, double length)
    {
        var mp3 = Path.Combine(dir, "tone.mp3");
        var seconds = length.ToString("F0", CultureInfo.InvariantCulture);
        if (Exec("sox", ["-n", "-r", "44100", "-c", "2", mp3, "synth", seconds, "sine", "440"]) && File.Exists(mp3))
        {
            return mp3;
        }
        // sox without its MP3 format: make a WAV and encode it with lame
        var wav = Path.Combine(dir, "tone.wav");
        return Exec("sox", ["-n", "-r", "44100", "-c", "2", wav, "synth", seconds, "sine", "440"])
               && Exec("lame", ["--quiet", wav, mp3]) ? mp3 : null;
    }

    /// <summary>
    /// True only when the program starts and exits with 0. A program that cannot be started raises
    /// Win32Exception, reported as false so that the caller can try another route or give up.
    /// </summary>
    private static bool Exec(string program, string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(program, args)
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            });
            if (p is null)
            {
                return false;
            }
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
