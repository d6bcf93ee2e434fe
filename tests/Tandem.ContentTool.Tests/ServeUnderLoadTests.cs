/*
 * Starts the serve command through bash, fills it with clients that stay connected, and checks
 * that it answers with a complete status line instead of failing, then recovers once they leave.
 * StartHostAsync waits for the line announcing the address, which Received picks out of the host's
 * output. That output also collects in _output, where the test looks for the connection cap and
 * the refusals. RequestAsync and StatusLineAsync speak plain HTTP over sockets, so the test
 * controls exactly what is sent and read.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;

namespace Tandem.ContentTool.Tests;

/// <summary>"serve" in a process of its own under a low open-file limit, against more stalled clients than that.</summary>
public sealed class ServeUnderLoadTests : IDisposable
{
    /// <summary>
    /// The expected messages in the test spell out 256 as well, so a new value has to be changed
    /// there too.
    /// </summary>
    private const int FileLimit = 256;
    private const int StalledClients = 300;

    // Only a guard against a hang: every wait below ends on an event, not on time.
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(60);

    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("tandem-serve-load-");
    /// <summary>
    /// Filled from the process's output callbacks while the test reads it, hence a concurrent
    /// queue.
    /// </summary>
    private readonly ConcurrentQueue<string> _output = new();
    /// <summary>
    /// Holds the clients made by RequestAsync too, so Dispose releases every socket. Disposing a
    /// client a second time does no harm.
    /// </summary>
    private readonly List<TcpClient> _stalled = [];
    private Process? _host;

    public void Dispose()
    {
        foreach (var client in _stalled)
        {
            client.Dispose();
        }
        // The host must be gone before its root folder is deleted. Still null when the start was
        // not reached.
        if (_host is { HasExited: false })
        {
            _host.Kill();
            _host.WaitForExit();
        }
        _host?.Dispose();
        _root.Delete(recursive: true);
    }

    [Fact]
    public async Task StalledClientsBeyondTheFileLimitAreRefusedCleanlyAndANormalClientIsServedAfterwards()
    {
        File.WriteAllBytes(Path.Join(_root.FullName, "notes.bin"), [1, 2, 3]);
        using (var big = File.Create(Path.Join(_root.FullName, "big.mp3")))
        {
            // Sets the size without writing the content. 64 MiB is far more than the socket
            // buffers hold, so a client that does not read keeps its download unfinished.
            big.SetLength(64 * 1024 * 1024);
        }
        var address = await StartHostAsync();
        // Received queues a line before it reports the address, so the announcement is already
        // here.
        var serving = _output.Single(line => line.StartsWith("Serving "));
        var cap = int.Parse(Regex.Match(serving, @"at most (\d+) connections at once, under an open-file limit of 256\)$").Groups[1].Value);
        // At most 128, so that even two descriptors for each connection, a socket and a file, fit
        // into 256.
        Assert.InRange(cap, 1, FileLimit / 2);

        // Half send a head that never ends; half ask for a large file and never read it.
        var downloads = new List<NetworkStream>();
        for (var i = 0; i < StalledClients; i++)
        {
            // A small buffer on this side makes an unread download stall sooner.
            var client = new TcpClient { ReceiveBufferSize = 16 * 1024 };
            _stalled.Add(client);
            await client.ConnectAsync(address.Host, address.Port);
            var download = i % 2 == 1;
            // The second request lacks only the blank line that ends a head, so the server goes on
            // waiting for it.
            var request = download ? "GET /contenttool/big.mp3 HTTP/1.1\r\nHost: t\r\n\r\n" : "GET /contenttool/big.mp3 HTTP/1.1\r\nHost: t\r\n";
            await client.GetStream().WriteAsync(Encoding.ASCII.GetBytes(request));
            if (download)
            {
                downloads.Add(client.GetStream());
            }
        }
        var statuses = new List<string>();
        // Only the downloads sent a complete request and can expect an answer. They are read after
        // all 300 clients have connected.
        foreach (var download in downloads)
        {
            statuses.Add(await StatusLineAsync(download));
        }
        var whileFull = await StatusLineAsync(await RequestAsync(address, "/contenttool/notes.bin"));

        // Each is answered whole: served while there is room, told to come back while there is none.
        Assert.All(statuses, status => Assert.Matches("^HTTP/1.1 (200 OK|503 Service Unavailable)$", status));
        // With 300 clients against a cap of at most 128, some download must have been turned away.
        Assert.Contains("HTTP/1.1 503 Service Unavailable", statuses);
        Assert.Matches("^HTTP/1.1 (200 OK|503 Service Unavailable)$", whileFull);
        Assert.False(_host!.HasExited);

        foreach (var client in _stalled)
        {
            client.Dispose();
        }
        var served = "";
        var watch = Stopwatch.StartNew();
        // The server notices the closed sockets in its own time, so early attempts may still be
        // refused; each attempt uses a new connection.
        while (served != "HTTP/1.1 200 OK" && watch.Elapsed < Guard)
        {
            served = await StatusLineAsync(await RequestAsync(address, "/contenttool/notes.bin"));
        }

        Assert.Equal("HTTP/1.1 200 OK", served);
        Assert.False(_host.HasExited);
        Assert.Contains(_output, line => line.StartsWith("Refused a connection from 127.0.0.1:") && line.Contains("open-file limit 256"));
        Assert.DoesNotContain(_output, line => line.Contains("Too many open files") || line.Contains("Unhandled exception"));
    }

    private async Task<Uri> StartHostAsync()
    {
        var tool = Path.Join(AppContext.BaseDirectory, "tandem-content.dll");
        // Uses the running dotnet host when the tests run under it, and otherwise looks for dotnet
        // on the search path.
        var dotnet = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        // After -c and the script, bash takes the next argument as $0 and the rest as $@, so paths
        // need no quoting. The exec replaces the shell, so Kill reaches the server itself. Port 0
        // lets the system choose a free port, which the announcement then reveals.
        foreach (var arg in new[] { "-c", $"ulimit -n {FileLimit} && exec \"$0\" \"$@\"", dotnet, tool, "serve", "--root", _root.FullName, "--urls", "http://127.0.0.1:0" })
        {
            start.ArgumentList.Add(arg);
        }
        // Keeps the waiting test from continuing on the thread that delivers the output.
        var ready = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        _host = new Process { StartInfo = start };
        _host.OutputDataReceived += (_, e) => Received(e.Data, ready);
        _host.ErrorDataReceived += (_, e) => Received(e.Data, ready);
        // An early exit ends the wait with the output so far. Once the address is known, the Try
        // form makes this a no-op. The event is raised only because EnableRaisingEvents is set
        // below.
        _host.Exited += (_, _) => ready.TrySetException(new InvalidOperationException("the host exited: " + string.Join("\n", _output)));
        _host.EnableRaisingEvents = true;
        _host.Start();
        _host.BeginOutputReadLine();
        _host.BeginErrorReadLine();
        return await ready.Task.WaitAsync(Guard);
    }

    private void Received(string? line, TaskCompletionSource<Uri> ready)
    {
        // A null line marks the end of one of the two streams.
        if (line is null)
        {
            return;
        }
        _output.Enqueue(line);
        var match = Regex.Match(line, @"^Serving .* at (http://[^ ]+/)contenttool/ ");
        if (match.Success)
        {
            ready.TrySetResult(new Uri(match.Groups[1].Value));
        }
    }

    private async Task<NetworkStream> RequestAsync(Uri address, string target)
    {
        var client = new TcpClient();
        // Registered before connecting, so a failed connection is cleaned up as well.
        _stalled.Add(client);
        await client.ConnectAsync(address.Host, address.Port);
        await client.GetStream().WriteAsync(Encoding.ASCII.GetBytes($"GET {target} HTTP/1.1\r\nHost: t\r\nConnection: close\r\n\r\n"));
        return client.GetStream();
    }

    /// <summary>
    /// Reads one byte at a time up to the first line end, so nothing of a large body is taken in. A
    /// connection closed early gives a text that matches no expected status and shows what had
    /// arrived.
    /// </summary>
    private static async Task<string> StatusLineAsync(NetworkStream stream)
    {
        var line = new List<byte>();
        var one = new byte[1];
        while (!(line.Count >= 2 && line[^2] == '\r' && line[^1] == '\n'))
        {
            if (await stream.ReadAsync(one) == 0)
            {
                return "(closed after " + Encoding.ASCII.GetString(line.ToArray()) + ")";
            }
            line.Add(one[0]);
        }
        return Encoding.ASCII.GetString(line.ToArray(), 0, line.Count - 2);
    }
}
