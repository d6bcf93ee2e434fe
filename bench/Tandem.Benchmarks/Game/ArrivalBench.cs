using System.Globalization;
using Tandem.Desktop.Platform;
using Tandem.Engine.Core;
using Tandem.Engine.Hosting;
using Tandem.Game;
using Tandem.Game.Gameplay;
using Tandem.Game.Songs;

namespace Tandem.Benchmarks.Game;

/// <summary>
/// How close to the heard beat notes arrive: plays a shipped song (nobody pressing) and, for every note,
/// notes the heard time at which its travel reached its station (the frame's device position less the
/// device's whole output latency and the audio offset, less how far the note had passed the station)
/// against its chart time. Headless the device is the silent one with a reported latency; with --window it
/// is raylib's on whatever sound server there is, in a real window. --stall-ms hangs one frame at
/// --stall-at seconds while the music plays on.
/// Usage: arrival [--window] [--song KEY] [--latency MS] [--stall-at S] [--stall-ms MS] [--seconds S]
/// </summary>
public static class ArrivalBench
{
    /// <summary>The command-line mode that runs it.</summary>
    public const string Name = "arrival";

    public static int Run(string[] args)
    {
        var window = false;
        var song = "night_ferry";
        double latencyMs = 0, stallAt = 20, stallMs = 0, seconds = double.PositiveInfinity;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--window":
                    window = true;
                    break;
                case "--song":
                    song = args[++i];
                    break;
                case "--latency":
                    latencyMs = Number(args[++i]);
                    break;
                case "--stall-at":
                    stallAt = Number(args[++i]);
                    break;
                case "--stall-ms":
                    stallMs = Number(args[++i]);
                    break;
                case "--seconds":
                    seconds = Number(args[++i]);
                    break;
                default:
                    Console.Error.WriteLine("Unknown option " + args[i]);
                    return 2;
            }
        }

        var data = Directory.CreateTempSubdirectory("tandem-arrival-").FullName;
        var resources = Path.Combine(AppContext.BaseDirectory, "resources");
        try
        {
            if (window)
            {
                using var desktop = new RaylibPlatform(false, data, resources);
                return Measure(desktop, song, seconds, stallAt, stallMs, realStall: true);
            }
            var headless = new HeadlessPlatform(data, resources) { StallAt = stallMs > 0 ? stallAt : null, StallSeconds = stallMs / 1000 };
            headless.SilentAudio.OutputLatency = latencyMs / 1000;
            return Measure(headless, song, seconds, stallAt, stallMs, realStall: false);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static int Measure(IPlatform platform, string song, double seconds, double stallAt, double stallMs, bool realStall)
    {
        using var world = new World(platform);
        var first = GameSetup.Configure(world, new LaunchOptions(Song: song));
        world.Scenes.LoadSceneAsync(first);
        var errors = new List<double>();
        var seen = new HashSet<MusicNote>();
        var stalled = !realStall || stallMs <= 0;
        while (!world.Platform.QuitRequested && world.Time.UnscaledTime < seconds
               && !(GameManager.Instance.Exists() && GameManager.Instance!.HasEnded))
        {
            if (!stalled && world.Time.UnscaledTime >= stallAt)
            {
                stalled = true;
                Thread.Sleep(TimeSpan.FromMilliseconds(stallMs));
            }
            world.Step();
            if (GameManager.Instance is not { } manager || !manager.Exists() || manager.MusicPlayer.Clip is not { } clip)
            {
                continue;
            }
            var heardNow = world.Audio.GetPosition(clip) - AutoplayDriver.WholeLatency(world.Audio) - GameStore.AudioOffset / 1000.0;
            Collect(MusicNote.CurrentBlueNote, heardNow, seen, errors);
            Collect(MusicNote.CurrentRedNote, heardNow, seen, errors);
        }

        if (errors.Count == 0)
        {
            Console.Error.WriteLine("No note reached its station");
            return 1;
        }
        var mean = errors.Average();
        var rms = Math.Sqrt(errors.Average(e => e * e));
        var max = errors.Max(Math.Abs);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{errors.Count} notes: arrival - heard chart time mean {mean * 1000:F2} ms, RMS {rms * 1000:F2} ms, max |error| {max * 1000:F2} ms"));
        return 0;
    }

    // every note of a side still on its way, from the newest back
    private static void Collect(MusicNote? newest, double heardNow, HashSet<MusicNote> seen, List<double> errors)
    {
        for (var note = newest; note.Exists(); note = note!.Before)
        {
            if (note!.ArrivalOffset >= 0 && !note.Success && seen.Add(note))
            {
                errors.Add(heardNow - note.ArrivalOffset - note.NoteTime);
            }
        }
    }

    private static double Number(string text) => double.Parse(text, CultureInfo.InvariantCulture);
}
