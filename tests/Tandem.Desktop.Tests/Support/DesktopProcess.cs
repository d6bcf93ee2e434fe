/*
 * Starts the desktop program under dotnet, collects its standard output and error in one text, and
 * returns that with the exit code. Run builds on StartInfo, which only prepares the launch and can
 * also serve a caller that manages the process itself.
 */
using System.Diagnostics;
using System.Text;

namespace Tandem.Desktop.Tests.Support;

/// <summary>Runs the built desktop program to its end and keeps what it printed.</summary>
public static class DesktopProcess
{
    public sealed record Result(int ExitCode, string Output);

    /// <summary>How the program is started: on <paramref name="display"/>, with <paramref name="dataDir"/> as
    /// its data folder and working folder, its output redirected.</summary>
    public static ProcessStartInfo StartInfo(IReadOnlyList<string> args, string display, string dataDir,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = dataDir,
        };
        start.ArgumentList.Add(RepoPaths.DesktopProgram);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["DISPLAY"] = display;
        start.Environment["TANDEM_DATA_DIR"] = dataDir;
        // Applied last, so a caller's entry replaces the DISPLAY or data folder set above when it
        // uses the same name.
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }
        return start;
    }

    /// <summary>
    /// A run that outlasts the timeout is killed with its child processes and reported as exit code
    /// -1, with a note after its output, instead of throwing.
    /// </summary>
    public static Result Run(IReadOnlyList<string> args, string display, string dataDir, TimeSpan timeout,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = StartInfo(args, display, dataDir, environment);
        var output = new StringBuilder();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Append(output, e.Data);
        process.ErrorDataReceived += (_, e) => Append(output, e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            // Kill does not wait for the exit; this does, and lets the remaining output arrive
            // before it is read.
            process.WaitForExit();
            return new Result(-1, output + $"\n(killed after {timeout.TotalSeconds} s)");
        }
        process.WaitForExit(); // flushes the redirected streams
        return new Result(process.ExitCode, output.ToString());
    }

    private static void Append(StringBuilder output, string? line)
    {
        // A null line marks the end of a redirected stream.
        if (line is null)
        {
            return;
        }
        // Output and error lines arrive on separate callbacks that may overlap, and StringBuilder
        // is not thread-safe.
        lock (output)
        {
            output.AppendLine(line);
        }
    }
}
