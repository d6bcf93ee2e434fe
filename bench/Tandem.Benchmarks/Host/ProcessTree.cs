namespace Tandem.Benchmarks.Host;

/// <summary>Memory and CPU of a process and its children (nginx's workers), read from /proc.</summary>
internal static class ProcessTree
{
    public static IReadOnlyList<int> Of(int pid)
    {
        var pids = new List<int> { pid };
        for (var i = 0; i < pids.Count; i++)
        {
            var children = $"/proc/{pids[i]}/task/{pids[i]}/children";
            if (File.Exists(children))
            {
                pids.AddRange(File.ReadAllText(children).Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse));
            }
        }
        return pids;
    }

    /// <summary>The sum of each process's peak resident set (VmHWM), in bytes.</summary>
    public static long PeakResidentBytes(int pid) => Of(pid).Sum(p => StatusKilobytes(p, "VmHWM:") * 1024);

    /// <summary>The sum of each process's current resident set (VmRSS), in bytes.</summary>
    public static long ResidentBytes(int pid) => Of(pid).Sum(p => StatusKilobytes(p, "VmRSS:") * 1024);

    /// <summary>User plus system CPU time of the whole tree.</summary>
    public static TimeSpan CpuTime(int pid)
    {
        var ticksPerSecond = 100.0; // USER_HZ on every Linux this runs on
        var total = 0.0;
        foreach (var p in Of(pid))
        {
            var stat = File.ReadAllText($"/proc/{p}/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            total += (long.Parse(fields[11]) + long.Parse(fields[12])) / ticksPerSecond;
        }
        return TimeSpan.FromSeconds(total);
    }

    private static long StatusKilobytes(int pid, string key)
    {
        var line = File.ReadLines($"/proc/{pid}/status").FirstOrDefault(l => l.StartsWith(key, StringComparison.Ordinal));
        return line is null ? 0 : long.Parse(line[key.Length..].Trim().Split(' ')[0]);
    }
}
