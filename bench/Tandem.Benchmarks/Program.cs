using BenchmarkDotNet.Running;
using Tandem.Benchmarks.Desktop;

if (args is ["clock", ..])
{
    return MusicClockBench.Run(args[1..]);
}
BenchmarkSwitcher.FromAssembly(typeof(MusicClockBench).Assembly).Run(args);
return 0;
