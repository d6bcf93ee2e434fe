using System.Diagnostics;

namespace Tandem.Benchmarks.Desktop;

/// <summary>
/// Start-up of the game in a window, as a player sees it: from launching a command to the game's
/// log saying its first frame was drawn, and then that the song menu had drawn a frame (so takes
/// input), each time in a fresh data folder of a player who has played before (so the song menu
/// opens). Needs a display (DISPLAY set, e.g. under xvfb-run).
/// Usage: startup [--runs N] COMMAND [ARGS...]
/// </summary>
public static class StartupBench
{
    public const string Name = "startup";

    public static int Run(string[] args)
    {
        var runs = 7;
        if (args.Length >= 2 && args[0] == "--runs")
        {
            runs = int.Parse(args[1]);
            args = args[2..];
        }
        if (args.Length == 0 || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("usage: startup [--runs N] COMMAND [ARGS...], with a display (DISPLAY set)");
            return 2;
        }

        var frames = new List<double>();
        var menus = new List<double>();
        for (var run = 0; run < runs; run++)
        {
            var (frame, menu) = Once(args);
            Console.WriteLine($"// run {run + 1}: first frame {frame:F2} s, song menu {menu:F2} s");
            frames.Add(frame);
            menus.Add(menu);
        }

        Console.WriteLine($"{string.Join(' ', args)}: first frame {Summary(frames)}; song menu taking input {Summary(menus)}");
        return 0;
    }

    private static (double Frame, double Menu) Once(string[] command)
    {
        var data = Directory.CreateTempSubdirectory("tandem-startup-");
        try
        {
            File.WriteAllText(Path.Combine(data.FullName, "prefs.json"), """{"ints":{"PlaySessionCount":1},"strings":{}}""");
            var start = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var argument in command[1..])
            {
                start.ArgumentList.Add(argument);
            }
            start.Environment["TANDEM_DATA_DIR"] = data.FullName;
            var watch = Stopwatch.StartNew();
            using var game = Process.Start(start)!;
            game.ErrorDataReceived += (_, _) => { };
            game.BeginErrorReadLine();
            double? frame = null;
            double? menu = null;
            while (menu is null && game.StandardOutput.ReadLine() is { } line)
            {
                if (frame is null && line.Contains("First frame drawn", StringComparison.Ordinal))
                {
                    frame = watch.Elapsed.TotalSeconds;
                }
                else if (line.Contains("Song menu ready", StringComparison.Ordinal))
                {
                    menu = watch.Elapsed.TotalSeconds;
                }
            }
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
            return (frame ?? double.NaN, menu ?? double.NaN);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    private static string Summary(List<double> values)
    {
        var sorted = values.Order().ToList();
        return $"median {sorted[sorted.Count / 2]:F2} s (min {sorted[0]:F2}, max {sorted[^1]:F2})";
    }
}
