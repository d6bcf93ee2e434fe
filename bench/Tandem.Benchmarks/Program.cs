/*
 * Picks what to run from the first argument. A known name starts that benchmark or mode with the
 * remaining arguments, and its result becomes the exit code. Everything else goes to
 * BenchmarkDotNet's switcher with the full argument list. ServerProcess relies on the
 * HostServeMode case when it starts this program again as the server under test.
 */
using BenchmarkDotNet.Running;
using Tandem.Benchmarks.Content;
using Tandem.Benchmarks.Desktop;
using Tandem.Benchmarks.Game;
using Tandem.Benchmarks.Host;

switch (args.FirstOrDefault())
{
    case HostBenchmark.Name:
        return await HostBenchmark.RunAsync(args[1..]);
    case HostServeMode.Name:
        return await HostServeMode.RunAsync(args[1..]);
    case InputLatencyBench.Name:
        return InputLatencyBench.Run(args[1..]);
    case StartupBench.Name:
        return StartupBench.Run(args[1..]);
    case Tandem.Benchmarks.Game.ArrivalBench.Name:
        return Tandem.Benchmarks.Game.ArrivalBench.Run(args[1..]);
    case Tandem.Benchmarks.Engine.EngineGrowthBench.Name:
        return Tandem.Benchmarks.Engine.EngineGrowthBench.Run(args[1..]);
    case MusicClockBench.Name:
        return MusicClockBench.Run(args[1..]);
    case NoteFileLoadRatio.Name:
        return NoteFileLoadRatio.Run(args[1..]);
    case NoteFileMemoryBench.Name:
        return NoteFileMemoryBench.Run(args[1..]);
    case NoteFileMemoryBench.ChildName:
        return NoteFileMemoryBench.RunChild(args[1..]);
}
// the desktop program's entry class is visible from here too, so name this assembly by another type
BenchmarkSwitcher.FromAssembly(typeof(MusicClockBench).Assembly).Run(args);
return 0;
