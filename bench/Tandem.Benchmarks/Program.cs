using BenchmarkDotNet.Running;
using Tandem.Benchmarks.Host;

switch (args.FirstOrDefault())
{
    case HostBenchmark.Name:
        return await HostBenchmark.RunAsync();
    case HostServeMode.Name:
        return await HostServeMode.RunAsync(args[1..]);
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
