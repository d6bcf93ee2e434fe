using System.Globalization;
using Tandem.Desktop.Platform;
using Tandem.Engine.Core;
using Tandem.Engine.Hosting;
using Tandem.Engine.Input;
using Tandem.Game.Common;
using Tandem.Game.Gameplay;
using Tandem.Game.Scenes;
using Tandem.Game.Songs;

namespace Tandem.Benchmarks.Game;

/// <summary>
/// How late the play acts on a press: headless plays of PlayCircleOverlap drawing 30, 60 and 144 frames a
/// second and updating as the desktop does (a thousand frames a second, one fixed step each), the A key
/// pressed and released at random moments within frames, and for each press the time from its true moment
/// to the frame whose update swells the blue station and gives it its bullet (the note positions that
/// bullet's first contact test sees are that frame's). <c>--once-per-draw</c> measures the loop the desktop
/// had before: one update, and one input poll, per drawn frame, with fixed steps of 10 ms.
/// Usage: input [--presses N] [--seed S] [--once-per-draw]
/// </summary>
public static class InputLatencyBench
{
    /// <summary>The command-line mode that runs it.</summary>
    public const string Name = "input";

    private static readonly int[] DrawRates = [30, 60, 144];

    public static int Run(string[] args)
    {
        var presses = 400;
        var seed = 13;
        var oncePerDraw = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--presses":
                    presses = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--seed":
                    seed = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--once-per-draw":
                    oncePerDraw = true;
                    break;
                default:
                    Console.Error.WriteLine($"Unknown option {args[i]}; usage: input [--presses N] [--seed S] [--once-per-draw]");
                    return 2;
            }
        }
        foreach (var rate in DrawRates)
        {
            var (rms, max) = Measure(rate, oncePerDraw, presses, new Random(seed));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"input error at {rate} Hz: RMS {rms * 1000:F2} ms, max {max * 1000:F2} ms"));
        }
        return 0;
    }

    private static (double Rms, double Max) Measure(int drawRate, bool oncePerDraw, int presses, Random random)
    {
        var resources = Path.Combine(AppContext.BaseDirectory, "resources");
        var updateRate = oncePerDraw ? drawRate : RaylibPlatform.UpdateRate;
        var platform = HeadlessPlatform.Decoupled(updateRate, drawRate, resourcesPath: resources);
        using var world = new World(platform, oncePerDraw ? 0.01 : 1.0 / updateRate);
        try
        {
            GameServices.Connect(world);
            PlayScenes.Register(world.Scenes);
            GameStore.SongToPlay = PlayFrameBenchmark.LongSilentSong(world, 30 + presses * 0.4);
            world.Scenes.LoadSceneAsync(nameof(PlaySceneType.PlayCircleOverlap));
            if (!world.StepUntil(() => GameManager.Instance.Exists() && GameManager.Instance!._gameState == GameState.Playing, 5))
            {
                throw new InvalidOperationException("The play did not begin");
            }
            var station = world.Find(PlaySceneBuilder.StationName(Polarity.Positive))!.GetComponent<PlayerActivator>()!;

            double sum = 0, max = 0;
            for (var i = 0; i < presses; i++)
            {
                var pressAt = world.Time.Time + 0.05 + random.NextDouble() * 0.1;
                var before = station._currentBullet;
                platform.ScriptedInput.Press(Key.A, at: pressAt);
                while (ReferenceEquals(station._currentBullet, before))
                {
                    world.Step();
                }
                var error = world.Time.Time - pressAt;
                sum += error * error;
                max = Math.Max(max, error);

                platform.ScriptedInput.Release(Key.A, at: world.Time.Time + 0.02 + random.NextDouble() * 0.05);
                while (platform.ScriptedInput.Pending > 0)
                {
                    world.Step();
                }
            }
            return (Math.Sqrt(sum / presses), max);
        }
        finally
        {
            Directory.Delete(world.DataFolder.Path, recursive: true);
        }
    }
}
