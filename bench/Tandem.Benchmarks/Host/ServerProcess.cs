/*
 * Starts the content host or nginx as a child process, waits until it is ready, and exposes its
 * address and resource use. Each start method hands the constructor its own way to stop the
 * server, which DisposeAsync runs under a time limit. Limited can put a shell in front to set the
 * open-file limit, without changing which process is measured. The measurements go through
 * ProcessTree and /proc, so they must be read before disposal, while the server still runs.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Tandem.Benchmarks.Host;

/// <summary>A server under test running as a child process: the content host or nginx.</summary>
internal sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;
    /// <summary>
    /// Asks the server to quit and completes once it has exited. The caller of the constructor
    /// supplies it because the two servers are stopped differently.
    /// </summary>
    private readonly Func<Process, Task> _stop;

    private ServerProcess(string name, Process process, Uri baseAddress, Func<Process, Task> stop)
    {
        Name = name;
        _process = process;
        BaseAddress = baseAddress;
        _stop = stop;
    }

    public string Name { get; }

    public Uri BaseAddress { get; }

    /// <summary>
    /// Walks the process tree again on each read, so workers started since the last read are
    /// counted.
    /// </summary>
    public long PeakResidentBytes => ProcessTree.PeakResidentBytes(_process.Id);

    public long ResidentBytes => ProcessTree.ResidentBytes(_process.Id);

    public TimeSpan CpuTime => ProcessTree.CpuTime(_process.Id);

    public bool IsRunning => !_process.HasExited;

    /// <param name="root">The content folder to serve.</param>
    /// <param name="copyBodies">Whether the server copies file bodies through its own buffers.</param>
    /// <param name="fileLimit">An open-file limit to run the server under (the shell's ulimit -n), or null for this process's.</param>
    public static async Task<ServerProcess> StartHostAsync(string root, bool copyBodies = false, int? fileLimit = null)
    {
        var self = Environment.ProcessPath!;
        // Limited has to run before any server argument is added, because it puts bash's own
        // arguments at the front of the list.
        var start = Limited(new ProcessStartInfo(self) { RedirectStandardInput = true, RedirectStandardOutput = true }, fileLimit);
        // The content host is this program started again in serve mode. When it runs under the
        // dotnet command, the assembly path must come first in the arguments.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            start.ArgumentList.Add(typeof(ServerProcess).Assembly.Location);
        }
        start.ArgumentList.Add(HostServeMode.Name);
        start.ArgumentList.Add(root);
        if (copyBodies)
        {
            start.ArgumentList.Add(HostServeMode.CopyFlag);
        }
        var process = Process.Start(start)!;
        string? line;
        // Skips other output until the ready line, whose remainder after the prefix is the base
        // address. A null line means the output ended first.
        while ((line = await process.StandardOutput.ReadLineAsync()) is not null && !line.StartsWith(HostServeMode.ReadyPrefix))
        {
        }
        if (line is null)
        {
            throw new InvalidOperationException("the content host did not start");
        }
        return new ServerProcess(copyBodies ? "content host, copying" : "content host", process, new Uri(line[HostServeMode.ReadyPrefix.Length..]), async p =>
        {
            p.StandardInput.Close();
            await p.WaitForExitAsync();
        });
    }

    public static async Task<ServerProcess> StartNginxAsync(string root, string workFolder, int? fileLimit = null)
    {
        var port = FreePort();
        var config = Path.Join(workFolder, "nginx.conf");
        File.WriteAllText(config, NginxConfig.For(root, workFolder, port));
        var start = Limited(new ProcessStartInfo("nginx") { RedirectStandardError = true }, fileLimit);
        // The -e option covers messages nginx logs before it has read the configuration.
        foreach (var arg in new[] { "-p", workFolder, "-c", config, "-e", Path.Join(workFolder, "error.log") })
        {
            start.ArgumentList.Add(arg);
        }
        var process = Process.Start(start)!;
        var address = new Uri($"http://127.0.0.1:{port}/");
        await WaitUntilListeningAsync(address, process);
        return new ServerProcess("nginx", process, address, async p =>
        {
            // The same folder and configuration lead this second nginx command to the running
            // master's pid file. A quit lets workers finish open requests, so the exit can take a
            // while.
            var quit = Process.Start("nginx", ["-p", workFolder, "-c", config, "-e", Path.Join(workFolder, "error.log"), "-s", "quit"]);
            await quit.WaitForExitAsync();
            await p.WaitForExitAsync();
        });
    }

    public async ValueTask DisposeAsync()
    {
        var stopping = _stop(_process);
        // When ten seconds pass first, the whole tree is killed, so that nginx's workers go with
        // their master.
        if (await Task.WhenAny(stopping, Task.Delay(TimeSpan.FromSeconds(10))) != stopping)
        {
            _process.Kill(entireProcessTree: true);
        }
        _process.Dispose();
    }

    /// <summary>Runs the program through a shell that lowers the open-file limit first, when one is given.</summary>
    private static ProcessStartInfo Limited(ProcessStartInfo start, int? fileLimit)
    {
        if (fileLimit is not { } limit)
        {
            return start;
        }
        var program = start.FileName;
        start.FileName = "bash";
        start.ArgumentList.Add("-c");
        // For bash -c, the first argument after the script is $0 and the rest are $@, so the
        // program and its arguments pass through unquoted by hand. The exec keeps the process id
        // and redirected streams for the server, and && stops the start if the limit can't be set.
        start.ArgumentList.Add($"ulimit -n {limit} && exec \"$0\" \"$@\"");
        start.ArgumentList.Add(program);
        return start;
    }

    private static int FreePort()
    {
        // Port 0 makes the system choose a port. Disposing the listener on return frees it for
        // nginx to bind.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static async Task WaitUntilListeningAsync(Uri address, Process process)
    {
        // With connections refused at once, 100 tries 50 ms apart give nginx about five seconds.
        // The exit check comes first so that a rejected configuration is reported with nginx's own
        // message.
        for (var attempt = 0; attempt < 100; attempt++)
        {
            if (process.HasExited)
            {
                throw new InvalidOperationException("nginx exited: " + await process.StandardError.ReadToEndAsync());
            }
            try
            {
                using var probe = new TcpClient();
                await probe.ConnectAsync(address.Host, address.Port);
                return;
            }
            catch (SocketException)
            {
                await Task.Delay(50);
            }
        }
        throw new InvalidOperationException("nginx did not start listening");
    }
}
