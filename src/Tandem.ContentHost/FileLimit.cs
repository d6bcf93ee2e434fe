using System.Runtime.InteropServices;

namespace Tandem.ContentHost;

/// <summary>The process's open-file limit, and how many connections fit under it.</summary>
internal static partial class FileLimit
{
    /// <summary>The most connections taken when no open-file limit binds (Windows, or a very high limit).</summary>
    public const int DefaultMaxConnections = 10_000;

    private const int LinuxNoFile = 7;
    private const int MacNoFile = 8;

    /// <summary>The soft limit on open files, or null where there is none to read.</summary>
    public static long? Read()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        try
        {
            return GetRLimit(OperatingSystem.IsLinux() ? LinuxNoFile : MacNoFile, out var limit) == 0 ? (long)Math.Min(limit.Current, long.MaxValue) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>How many descriptors the process has open now, or 0 when that cannot be seen.</summary>
    public static int OpenNow()
    {
        var folder = OperatingSystem.IsLinux() ? "/proc/self/fd" : "/dev/fd";
        try
        {
            return Directory.Exists(folder) ? Directory.GetFileSystemEntries(folder).Length : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>
    /// The most connections that fit under <paramref name="limit"/> with <paramref name="openNow"/>
    /// descriptors already taken. Each connection can hold two (its socket and the file it sends);
    /// a reserve is kept for the rest of the process (the game, when the host runs inside it), for
    /// the moment a refused connection is open, and for the server's own needs.
    /// </summary>
    public static int MaxConnections(long? limit, int openNow)
    {
        if (limit is not { } files)
        {
            return DefaultMaxConnections;
        }
        var room = (files - openNow - Reserve(files)) / 2;
        return (int)Math.Clamp(room, 1, DefaultMaxConnections);
    }

    /// <summary>
    /// How many connections past the most served may be open at once to be told to come back:
    /// a share of the reserve, so that refusing never runs the process out of descriptors.
    /// </summary>
    public static int Refusals(long? limit) => limit is { } files ? (int)Math.Min(Reserve(files) / 2, 1000) : 1000;

    private static long Reserve(long files) => Math.Max(64, files / 8);

    [StructLayout(LayoutKind.Sequential)]
    private struct RLimit
    {
        public ulong Current;
        public ulong Maximum;
    }

    [LibraryImport("libc", EntryPoint = "getrlimit")]
    private static partial int GetRLimit(int resource, out RLimit limit);
}
