/*
 * Writes three random files to a temporary folder, serves them from child server processes, loads
 * those servers and prints the figures as Markdown tables. RunAsync chooses the parts and runs
 * them in a fixed order: small files, stalls, throughput. Wrk drives the small-file part with both
 * servers up together, StallProbe the stall part and LoadClient the downloads, with one server up
 * at a time. Each part disposes its servers before it returns, so the folder is deleted only after
 * that. MeasureThroughputAsync collects Measurement records, and Report depends on the order in
 * which they were added.
 */
using System.Diagnostics;
using System.Globalization;

namespace Tandem.Benchmarks.Host;

/// <summary>
/// The content host against nginx serving the same folder on the same machine, each in a process
/// of its own: small-file requests per second on kept-alive connections (wrk), throughput and
/// memory of many clients downloading at once, and what stalled clients do under a low open-file
/// limit. Run with "host", optionally naming the parts: "small", "throughput", "stall".
/// </summary>
internal static class HostBenchmark
{
    public const string Name = "host";

    private const int Clients = 200;
    /// <summary>
    /// Timed rounds for the small file; the large one gets 5. Odd counts give the median a true
    /// middle round. Inside Measurement the name Rounds means the record's list, not this constant.
    /// </summary>
    private const int Rounds = 9;
    private const int SmallFile = 5 * 1000 * 1000;
    private const int LargeFile = 50 * 1000 * 1000;

    /// <summary>
    /// A binary size, printed by dividing by 1024, while the two download sizes are decimal and are
    /// divided by 1e6.
    /// </summary>
    private const int TinyFile = 4 * 1024;
    private const int SmallFileConnections = 200;
    private const int SmallFileRounds = 5;
    private const int WrkThreads = 4;
    /// <summary>
    /// Either client count matters only against this limit: 1,500 unfinished heads alone outnumber
    /// 1,024 descriptors, and the 600 downloads bring the total to 2,100.
    /// </summary>
    private const int StallFileLimit = 1024;
    private const int SlowClients = 1500;
    private const int StalledDownloads = 600;

    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(3);
    private static readonly TimeSpan SmallFileRound = TimeSpan.FromSeconds(5);

    /// <summary>
    /// StartBytes is read before the warm-up and PeakBytes after the last round, while Cpu covers
    /// the timed rounds alone.
    /// </summary>
    private sealed record Measurement(string Server, int FileBytes, IReadOnlyList<LoadClient.Result> Rounds, long StartBytes, long PeakBytes, TimeSpan Cpu)
    {
        /// <summary>
        /// Sorts the rounds by speed and takes index Count / 2, so 9 rounds give the fifth and 5
        /// rounds the third. An empty list throws.
        /// </summary>
        public double MedianMegabytesPerSecond => Rounds.Select(r => r.MegabytesPerSecond).Order().ElementAt(Rounds.Count / 2);
    }

    public static async Task<int> RunAsync(string[] parts)
    {
        // No names means every part; otherwise a part runs only if its exact name is listed, and
        // the order of the names has no effect.
        var all = parts.Length == 0;
        var work = Directory.CreateTempSubdirectory("tandem-host-bench-");
        try
        {
            var content = Directory.CreateDirectory(Path.Join(work.FullName, "content")).FullName;
            WriteRandom(Path.Join(content, "small.mp3"), SmallFile);
            WriteRandom(Path.Join(content, "large.mp3"), LargeFile);
            WriteRandom(Path.Join(content, "tiny.bin"), TinyFile);
            if (all || parts.Contains("small"))
            {
                await MeasureSmallFilesAsync(content, Path.Join(work.FullName, "nginx-small"));
            }
            if (all || parts.Contains("stall"))
            {
                await ProbeStallsAsync(content, Path.Join(work.FullName, "nginx-stall"));
            }
            if (all || parts.Contains("throughput"))
            {
                await MeasureThroughputAsync(content, work.FullName);
            }
            return 0;
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }

    /// <summary>Both servers run at once and take turns, so that a busy spell of the machine falls on both alike.</summary>
    private static async Task MeasureSmallFilesAsync(string content, string nginxWork)
    {
        Directory.CreateDirectory(nginxWork);
        await using var host = await ServerProcess.StartHostAsync(content);
        await using var nginx = await ServerProcess.StartNginxAsync(content, nginxWork);
        var servers = new[] { host, nginx };
        Console.WriteLine($"{TinyFile / 1024} KB file, {SmallFileConnections} kept-alive connections (wrk, {WrkThreads} threads), {SmallFileRounds} rounds of {SmallFileRound.TotalSeconds:0} s each after {WarmUp.TotalSeconds:0} s of warm-up; {Environment.ProcessorCount} cores.");
        foreach (var server in servers)
        {
            // The result is dropped, and CPU time is first read later, so warm-up enters neither
            // the rates nor the CPU per request.
            await Wrk.RunAsync(new Uri(server.BaseAddress, "/contenttool/tiny.bin"), SmallFileConnections, WrkThreads, WarmUp);
        }
        // Both dictionaries are keyed by server name, so the two names must differ or ToDictionary
        // throws.
        var results = servers.ToDictionary(s => s.Name, _ => new List<Wrk.Result>());
        var cpu = servers.ToDictionary(s => s.Name, _ => TimeSpan.Zero);
        for (var round = 0; round < SmallFileRounds; round++)
        {
            // Even rounds start with the content host and odd ones with nginx, so neither always
            // runs first; over 5 rounds the host leads in 3.
            foreach (var server in round % 2 == 0 ? servers : servers.Reverse())
            {
                var before = server.CpuTime;
                results[server.Name].Add(await Wrk.RunAsync(new Uri(server.BaseAddress, "/contenttool/tiny.bin"), SmallFileConnections, WrkThreads, SmallFileRound));
                // Only the CPU used during the server's own turn is added; what it spends while
                // the other is under load is left out.
                cpu[server.Name] += server.CpuTime - before;
            }
        }
        Console.WriteLine();
        Console.WriteLine("| server | requests per second (median) | rounds | errors | server CPU per request |");
        Console.WriteLine("|---|---:|---|---:|---:|");
        foreach (var (name, rounds) in results)
        {
            // Total CPU over total requests, not a mean of the rounds: 10 s spent on 1,000,000
            // requests gives 10 µs.
            var perRequest = cpu[name].TotalMicroseconds / rounds.Sum(r => r.Requests);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {name} | {Median(rounds.Select(r => r.RequestsPerSecond)):N0} | {string.Join(", ", rounds.Select(r => r.RequestsPerSecond.ToString("N0", CultureInfo.InvariantCulture)))} | {rounds.Sum(r => r.Errors)} | {perRequest:0.0} µs |"));
        }
        // Each server adds one result a round, so Zip pairs results of the same round whichever
        // ran first. The median of these ratios can differ from the ratio of medians: 100, 120, 80
        // against 100, 80, 40 gives 1.50, not 1.25.
        var ratios = results[host.Name].Zip(results[nginx.Name], (h, n) => h.RequestsPerSecond / n.RequestsPerSecond).ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Requests per second, content host / nginx: median {Median(ratios):0.00}, rounds {string.Join(", ", ratios.Select(r => r.ToString("0.00", CultureInfo.InvariantCulture)))}"));
        Console.WriteLine();
    }

    private static async Task ProbeStallsAsync(string content, string nginxWork)
    {
        Directory.CreateDirectory(nginxWork);
        Console.WriteLine($"Under an open-file limit of {StallFileLimit}: {SlowClients} connections sending a head that never ends and {StalledDownloads} downloads of the {LargeFile / 1e6:0} MB file that never read.");
        Console.WriteLine();
        Console.WriteLine("| server | connected | not connected (2 s) | a normal request meanwhile | once they let go | still running |");
        Console.WriteLine("|---|---:|---:|---|---|---|");
        // The block disposes the host before nginx starts, so the two never compete for the
        // machine here.
        await using (var host = await ServerProcess.StartHostAsync(content, fileLimit: StallFileLimit))
        {
            Report(host.Name, await StallProbe.RunAsync(host, SlowClients, StalledDownloads, "/contenttool/large.mp3", "/contenttool/tiny.bin"));
        }
        await using (var nginx = await ServerProcess.StartNginxAsync(content, nginxWork, StallFileLimit))
        {
            Report(nginx.Name, await StallProbe.RunAsync(nginx, SlowClients, StalledDownloads, "/contenttool/large.mp3", "/contenttool/tiny.bin"));
        }
        Console.WriteLine();

        // Hides the class's Report within this method. The values must keep the column order of
        // the header printed above.
        static void Report(string name, StallProbe.Outcome o) =>
            Console.WriteLine($"| {name} | {o.Connected} | {o.NotConnected} | {o.WhileHeld} | {o.AfterRelease} | {(o.Alive ? "yes" : "NO")} |");
    }

    private static async Task MeasureThroughputAsync(string content, string work)
    {
        Console.WriteLine($"{Clients} clients at once over loopback, {Environment.ProcessorCount} cores; median of the rounds after {WarmUp.TotalSeconds:0} s of warm-up.");
        var results = new List<Measurement>();
        // Every size gets fresh servers, so memory reached with the small file does not count
        // towards the large one. Small must stay first, because Report finds the sizes by
        // position.
        foreach (var (file, length, rounds) in new[] { ("small.mp3", SmallFile, Rounds), ("large.mp3", LargeFile, 5) })
        {
            await using (var host = await ServerProcess.StartHostAsync(content))
            {
                results.Add(await MeasureAsync(host, file, length, rounds));
            }
            // The same host started with copyBodies, as a row to compare with the first. Its Name
            // must not be "content host", or Report would take it for the large-file result.
            await using (var copying = await ServerProcess.StartHostAsync(content, copyBodies: true))
            {
                results.Add(await MeasureAsync(copying, file, length, rounds));
            }
            // The length in the name gives each nginx start a folder of its own.
            var nginxWork = Directory.CreateDirectory(Path.Join(work, "nginx-" + length)).FullName;
            await using (var nginx = await ServerProcess.StartNginxAsync(content, nginxWork))
            {
                results.Add(await MeasureAsync(nginx, file, length, rounds));
            }
        }
        Report(results);
    }

    /// <summary>
    /// Takes the upper of the two middle values when the count is even, and throws on an empty
    /// sequence.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    private static async Task<Measurement> MeasureAsync(ServerProcess server, string file, int length, int rounds)
    {
        var start = server.ResidentBytes;
        // Long enough for the host's code to reach its optimised tier before anything is timed.
        var warmUp = Stopwatch.StartNew();
        // The clock is checked only between whole runs, so warm-up lasts at least 3 s and ends
        // with a finished run. It downloads the small file even when the large one is timed next.
        while (warmUp.Elapsed < WarmUp)
        {
            await LoadClient.RunAsync(server.BaseAddress, "/contenttool/small.mp3", Clients, SmallFile);
        }
        // Read after the warm-up so that its CPU time stays out of the cost per gigabyte.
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
        Console.WriteLine("| server | file | throughput (median) | resident at start | peak resident | CPU per GB sent |");
        Console.WriteLine("|---|---|---|---|---|---|");
        foreach (var m in results)
        {
            // Decimal gigabytes over all timed rounds: 200 clients × 5 MB × 9 rounds is 9 GB, so
            // 4.5 s of CPU prints as 0.50 s.
            var gigabytes = m.Rounds.Sum(r => r.Bytes) / 1e9;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {m.Server} | {m.FileBytes / 1e6:0} MB | {m.MedianMegabytesPerSecond:0} MB/s | {m.StartBytes / 1e6:0.0} MB | {m.PeakBytes / 1e6:0.0} MB | {m.Cpu.TotalSeconds / gigabytes:0.00} s |"));
        }
        // The names must match ServerProcess.Name exactly, or the indexing below throws. In each
        // filtered list, index 0 is the small file and index 1 the large one.
        var host = results.Where(m => m.Server == "content host").ToList();
        var nginx = results.Where(m => m.Server == "nginx").ToList();
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Throughput, content host / nginx, {SmallFile / 1e6:0} MB file: {host[0].MedianMegabytesPerSecond / nginx[0].MedianMegabytesPerSecond:0.00}"));
        // A value near 1 means peak memory does not grow with file size. The cast keeps the
        // fraction that dividing two longs would drop.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Peak resident of the content host, {LargeFile / 1e6:0} MB file / {SmallFile / 1e6:0} MB file: {(double)host[1].PeakBytes / host[0].PeakBytes:0.00}"));
    }

    private static void WriteRandom(string path, int length)
    {
        var bytes = new byte[length];
        // The fixed seed makes every run serve the same bytes.
        new Random(7).NextBytes(bytes);
        File.WriteAllBytes(path, bytes);
    }
}
