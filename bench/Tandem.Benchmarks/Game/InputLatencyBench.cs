using System.Globalization;
using Tandem.Engine.Core;
using Tandem.Engine.Hosting;
using Tandem.Engine.Input;
using Tandem.Game.Common;
using Tandem.Game.Gameplay;
using Tandem.Game.Scenes;
using Tandem.Game.Songs;

namespace Tandem.Benchmarks.Game;

/// <summary>
/// How late the play acts on a press: headless plays of PlayCircleOverlap at 30, 60 and 144 drawn frames
/// a second, the A key pressed and released at random moments within frames, and for each press the
/// time from its true moment to the frame whose update swells the blue station and gives it its bullet
/// (the note positions that bullet's first contact test sees are that frame's).
/// Usage: input [--presses N] [--seed S]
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
                default:
                    Console.Error.WriteLine($"Unknown option {args[i]}; usage: input [--presses N] [--seed S]");
                    return 2;
            }
        }
        foreach (var rate in DrawRates)
        {
            var (rms, max) = Measure(rate, presses, new Random(seed));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"input error at {rate} Hz: RMS {rms * 1000:F2} ms, max {max * 1000:F2} ms"));
        }
        return 0;
    }

    private static (double Rms, double Max) Measure(int drawRate, int presses, Random random)
    {
        var platform = new HeadlessPlatform(resourcesPath: Path.Combine(AppContext.BaseDirectory, "resources"))
        {
            DeltaTime = 1.0 / drawRate,
        };
        using var world = new World(platform);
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
                StepUntilPassed(world, platform, pressAt, () => platform.ScriptedInput.Press(Key.A));
                while (ReferenceEquals(station._currentBullet, before))
                {
                    world.Step();
                }
                var error = world.Time.Time - pressAt;
                sum += error * error;
                max = Math.Max(max, error);

                var releaseAt = world.Time.Time + 0.02 + random.NextDouble() * 0.05;
                StepUntilPassed(world, platform, releaseAt, () => platform.ScriptedInput.Release(Key.A));
                world.Step();
            }
            return (Math.Sqrt(sum / presses), max);
        }
        finally
        {
            Directory.Delete(world.DataFolder.Path, recursive: true);
        }
    }

    // The press happens at its moment; the input path sees it at the first poll after that moment.
    private static void StepUntilPassed(World world, HeadlessPlatform platform, double moment, Action happen)
    {
        while (world.Time.Time + platform.DeltaTime < moment)
        {
            world.Step();
        }
        happen();
    }
}
