using System.Diagnostics;

namespace Tandem.Benchmarks.Engine;

/// <summary>
/// How much longer the engine frame takes at 10,000 objects than at 1,000, with both worlds of the engine
/// frame benchmark (triggers on, headless) set up in one process and timed in turns, so that a shared
/// machine's slow and quick spells weigh on both sizes alike. Prints each round and the median growth.
/// Usage: engine-growth [--rounds N]
/// </summary>
public static class EngineGrowthBench
{
    /// <summary>The command-line mode that runs it.</summary>
    public const string Name = "engine-growth";

    // about the same time on each size in a round
    private const int SmallFrames = 600;
    private const int LargeFrames = 60;

    public static int Run(string[] args)
    {
        var rounds = args.Length == 2 && args[0] == "--rounds" ? int.Parse(args[1]) : 15;
        var small = new EngineFrameBenchmark { Objects = 1000, Triggers = true };
        var large = new EngineFrameBenchmark { Objects = 10000, Triggers = true };
        small.Setup();
        large.Setup();
        var growths = new List<double>();
        for (var round = 0; round < rounds; round++)
        {
            var a = Time(small, SmallFrames);
            var b = Time(large, LargeFrames);
            growths.Add(b / a);
            Console.WriteLine($"1,000 objects: {a:0.0} us   10,000 objects: {b:0.0} us   growth {b / a:0.0}");
        }
        growths.Sort();
        Console.WriteLine($"median growth from 1,000 to 10,000 objects: {growths[growths.Count / 2]:0.0}");
        small.Cleanup();
        large.Cleanup();
        return 0;
    }

    // microseconds a frame
    private static double Time(EngineFrameBenchmark benchmark, int frames)
    {
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            benchmark.Frame();
        }
        return watch.Elapsed.TotalMilliseconds * 1000 / frames;
    }
}
