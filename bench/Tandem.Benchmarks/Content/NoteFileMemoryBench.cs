using System.Diagnostics;
using Tandem.ContentTool;
using Vessmar.Content;
using Vessmar.Data;

namespace Tandem.Benchmarks.Content;

/// <summary>
/// Peak memory of reading a note file, as a multiple of its size: the game's load path and the
/// content tool's inspect and notes commands, each in a process of its own, on generated files of
/// 1, 16 and 60 MB. The figure is the process's peak resident set less its resident set just before
/// the read (after the same read of a tiny file, so code and runtime are already in).
/// </summary>
public static class NoteFileMemoryBench
{
    public const string Name = "note-memory";
    public const string ChildName = "note-memory-child";

    private static readonly string[] Kinds = ["load", "inspect", "notes"];

    public static int Run(string[] args)
    {
        var sizes = args.Length > 0 ? args.Select(int.Parse).ToArray() : [1, 16, 60];
        var folder = Directory.CreateTempSubdirectory("tandem-note-memory-");
        try
        {
            BenchKey.Configure();
            var tiny = Write(folder.FullName, 0);
            Console.WriteLine("| File | Path | Peak over the file's size |");
            Console.WriteLine("|---:|---|---:|");
            foreach (var megabytes in sizes)
            {
                var path = Write(folder.FullName, megabytes);
                var size = new FileInfo(path).Length;
                foreach (var kind in Kinds)
                {
                    var grown = MeasureChild(kind, tiny, path);
                    Console.WriteLine($"| {megabytes} MB | {Describe(kind)} | {(double)grown / size:0.00} |");
                }
            }

            return 0;
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>In the child: reads the tiny file, then the measured one, and prints the growth in bytes.</summary>
    public static int RunChild(string[] args)
    {
        var (kind, tiny, path) = (args[0], args[1], args[2]);
        BenchKey.Configure();
        Read(kind, tiny);
        // The first parse of a status line loads the runtime's culture data (about 3 MB): done once
        // before the measured read, so that it is not counted as the read's.
        Status("VmHWM:");
        GC.Collect();
        var before = Status("VmRSS:");
        Read(kind, path);
        Console.WriteLine(Status("VmHWM:") - before);
        return 0;
    }

    private static string Describe(string kind) => kind switch
    {
        "load" => "game load path (read the file, decrypt, read, merge, generate Easy)",
        "inspect" => "`tandem-content inspect`",
        _ => "`tandem-content notes`",
    };

    private static void Read(string kind, string path)
    {
        if (kind == "load")
        {
            var count = 0;
            NoteGeneration.LoadFileContent(File.ReadAllBytes(path), Difficulty.Easy, notes => count = notes.Count, null);
            GC.KeepAlive(count);
            return;
        }

        var code = ToolRunner.Run(ToolCommands.Build(), [kind, path], TextWriter.Null, Console.Error);
        if (code != 0)
        {
            throw new InvalidOperationException($"{kind} exited with {code}");
        }
    }

    private static long MeasureChild(string kind, string tiny, string path)
    {
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            start.ArgumentList.Add(typeof(NoteFileMemoryBench).Assembly.Location);
        }

        foreach (var argument in new[] { ChildName, kind, tiny, path })
        {
            start.ArgumentList.Add(argument);
        }

        // The tool reads its key from the environment, as a content author's build would.
        start.Environment["TANDEM_CONTENT_PASSWORD"] = BenchKey.Password;
        start.Environment["TANDEM_CONTENT_SALT"] = Convert.ToHexString(BenchKey.Salt);
        using var child = Process.Start(start)!;
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        return child.ExitCode == 0 ? long.Parse(output.Trim()) : throw new InvalidOperationException($"the {kind} child failed");
    }

    private static string Write(string folder, int megabytes)
    {
        var path = Path.Combine(folder, $"{megabytes}mb.bin");
        File.WriteAllBytes(path, CryptoHelper.EnCryptContentFile(LargeMidi.Build(Math.Max(4096, megabytes * 1024 * 1024))));
        return path;
    }

    private static long Status(string key) =>
        long.Parse(File.ReadLines("/proc/self/status").First(line => line.StartsWith(key, StringComparison.Ordinal))[key.Length..].Trim().Split(' ')[0]) * 1024;
}
