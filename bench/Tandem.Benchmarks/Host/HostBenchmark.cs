using System.Diagnostics;
using System.Globalization;

namespace Tandem.Benchmarks.Host;

/// <summary>
/// Throughput and memory of the content host against nginx serving the same folder on the same
/// machine: many clients downloading one file at once over loopback. Run with "host".
/// </summary>
internal static class HostBenchmark
{
    public const string Name = "host";

    private const int Clients = 200;
    private const int Rounds = 9;
    private const int SmallFile = 5 * 1000 * 1000;
    private const int LargeFile = 50 * 1000 * 1000;

    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(3);

    private sealed record Measurement(string Server, int FileBytes, IReadOnlyList<LoadClient.Result> Rounds, long StartBytes, long PeakBytes, TimeSpan Cpu)
    {
        public double MedianMegabytesPerSecond => Rounds.Select(r => r.MegabytesPerSecond).Order().ElementAt(Rounds.Count / 2);
    }

    public static async Task<int> RunAsync()
    {
        var work = Directory.CreateTempSubdirectory("tandem-host-bench-");
        try
        {
            var content = Directory.CreateDirectory(Path.Join(work.FullName, "content")).FullName;
            WriteRandom(Path.Join(content, "small.mp3"), SmallFile);
            WriteRandom(Path.Join(content, "large.mp3"), LargeFile);
            Console.WriteLine($"{Clients} clients at once over loopback, {Environment.ProcessorCount} cores; median of the rounds after {WarmUp.TotalSeconds:0} s of warm-up.");
            var results = new List<Measurement>();
            foreach (var (file, length, rounds) in new[] { ("small.mp3", SmallFile, Rounds), ("large.mp3", LargeFile, 5) })
            {
                await using (var host = await ServerProcess.StartHostAsync(content))
                {
                    results.Add(await MeasureAsync(host, file, length, rounds));
                }
                await using (var copying = await ServerProcess.StartHostAsync(content, copyBodies: true))
                {
                    results.Add(await MeasureAsync(copying, file, length, rounds));
                }
                var nginxWork = Directory.CreateDirectory(Path.Join(work.FullName, "nginx-" + length)).FullName;
                await using (var nginx = await ServerProcess.StartNginxAsync(content, nginxWork))
                {
                    results.Add(await MeasureAsync(nginx, file, length, rounds));
                }
            }
            Report(results);
            return 0;
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }

    private static async Task<Measurement> MeasureAsync(ServerProcess server, string file, int length, int rounds)
    {
        var start = server.ResidentBytes;
        // Long enough for the host's code to reach its optimised tier before anything is timed.
        var warmUp = Stopwatch.StartNew();
        while (warmUp.Elapsed < WarmUp)
        {
            await LoadClient.RunAsync(server.BaseAddress, "/contenttool/small.mp3", Clients, SmallFile);
        }
        var cpuBefore = server.CpuTime;
        var results = new List<LoadClient.Result>();
        for (var i = 0; i < rounds; i++)
        {
            results.Add(await LoadClient.RunAsync(server.BaseAddress, "/contenttool/" + file, Clients, length));
        }
        var measurement = new Measurement(server.Name, length, results, start, server.PeakResidentBytes, server.CpuTime - cpuBefore);
        Console.WriteLine($"  {server.Name}, {length / 1e6:0} MB: {string.Join(", ", results.Select(r => $"{r.MegabytesPerSecond:0} MB/s"))}");
        return measurement;
    }

    private static void Report(List<Measurement> results)
    {
        Console.WriteLine();
        Console.WriteLine("| server | file | throughput (median) | resident at start | peak resident | CPU per GB sent |");
        Console.WriteLine("|---|---|---|---|---|---|");
        foreach (var m in results)
        {
            var gigabytes = m.Rounds.Sum(r => r.Bytes) / 1e9;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {m.Server} | {m.FileBytes / 1e6:0} MB | {m.MedianMegabytesPerSecond:0} MB/s | {m.StartBytes / 1e6:0.0} MB | {m.PeakBytes / 1e6:0.0} MB | {m.Cpu.TotalSeconds / gigabytes:0.00} s |"));
        }
        var host = results.Where(m => m.Server == "content host").ToList();
        var nginx = results.Where(m => m.Server == "nginx").ToList();
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Throughput, content host / nginx, {SmallFile / 1e6:0} MB file: {host[0].MedianMegabytesPerSecond / nginx[0].MedianMegabytesPerSecond:0.00}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Peak resident of the content host, {LargeFile / 1e6:0} MB file / {SmallFile / 1e6:0} MB file: {(double)host[1].PeakBytes / host[0].PeakBytes:0.00}"));
    }

    private static void WriteRandom(string path, int length)
    {
        var bytes = new byte[length];
        new Random(7).NextBytes(bytes);
        File.WriteAllBytes(path, bytes);
    }
}
