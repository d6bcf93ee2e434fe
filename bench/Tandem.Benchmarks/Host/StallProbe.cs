/*
 * Measures how a server copes with connections that hold on to it. RunAsync opens them in batches
 * through OpenAsync, sends one plain request while they are held, drops them all, and then repeats
 * the plain request until it gets a 200 or the time is up. It owns the held sockets and disposes
 * them on every path. OpenAsync and NormalRequestAsync turn socket errors and timeouts into null
 * or a short text, so these become part of the outcome instead of ending the run.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Text;

namespace Tandem.Benchmarks.Host;

/// <summary>
/// Hostile clients against a server: many connections that send a head that never ends, and many
/// downloads that never read. Then: is a normal client answered while they hold on, is it served
/// once they let go, and is the server still running.
/// </summary>
internal static class StallProbe
{
    private static readonly TimeSpan ConnectWait = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan AnswerWait = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan ServedWait = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Connected and NotConnected add up to the slow clients plus stalled downloads asked for.
    /// Alive needs the server to be running both before the release and at the end.
    /// </summary>
    public sealed record Outcome(int Connected, int NotConnected, string WhileHeld, string AfterRelease, bool Alive);

    public static async Task<Outcome> RunAsync(ServerProcess server, int slowClients, int stalledDownloads, string largeFile, string smallFile)
    {
        var sockets = new List<Socket>();
        var notConnected = 0;
        try
        {
            // The first group lacks the blank line that ends a request head, so the server keeps
            // waiting for more. The second sends complete requests whose answers are never read.
            var heads = Enumerable.Repeat($"GET {largeFile} HTTP/1.1\r\nHost: probe\r\n", slowClients)
                .Concat(Enumerable.Repeat($"GET {largeFile} HTTP/1.1\r\nHost: probe\r\n\r\n", stalledDownloads));
            // Opening 250 connections runs as batches of 100, 100 and 50, each started when the
            // one before has finished.
            foreach (var batch in heads.Chunk(100))
            {
                var opened = await Task.WhenAll(batch.Select(head => OpenAsync(server.BaseAddress, head)));
                sockets.AddRange(opened.OfType<Socket>());
                notConnected += opened.Count(s => s is null);
            }
            var whileHeld = await NormalRequestAsync(server.BaseAddress, smallFile, AnswerWait);
            var alive = server.IsRunning;
            foreach (var socket in sockets)
            {
                socket.Dispose();
            }
            // Emptied so that the finally block has nothing left to dispose. That block matters
            // when an exception comes before the release.
            sockets.Clear();
            var watch = Stopwatch.StartNew();
            var after = "no answer";
            // The time is checked only between requests, so a try begun at 59 s may still use its
            // own 5 s. Without a 200, the last failure text is what gets reported.
            while (watch.Elapsed < ServedWait)
            {
                after = await NormalRequestAsync(server.BaseAddress, smallFile, AnswerWait);
                if (after.StartsWith("200", StringComparison.Ordinal))
                {
                    after = $"200 after {watch.Elapsed.TotalSeconds:0.0} s";
                    break;
                }
            }
            return new Outcome(slowClients + stalledDownloads - notConnected, notConnected, whileHeld, after, alive && server.IsRunning);
        }
        finally
        {
            foreach (var socket in sockets)
            {
                socket.Dispose();
            }
        }
    }

    private static async Task<Socket?> OpenAsync(Uri server, string head)
    {
        // A small receive buffer fills soon when nobody reads, which leaves the rest of a large
        // answer waiting on the server's side.
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = 16 * 1024 };
        try
        {
            // One deadline covers both the connect and the send.
            using var wait = new CancellationTokenSource(ConnectWait);
            await socket.ConnectAsync(server.Host, server.Port, wait.Token);
            await socket.SendAsync(Encoding.ASCII.GetBytes(head), wait.Token);
            return socket;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException)
        {
            socket.Dispose();
            return null;
        }
    }

    /// <summary>"200", "503 (Retry-After: 1)", "no answer in 5 s", "closed" and the like.</summary>
    private static async Task<string> NormalRequestAsync(Uri server, string path, TimeSpan wait)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        using var timeout = new CancellationTokenSource(wait);
        try
        {
            await socket.ConnectAsync(server.Host, server.Port, timeout.Token);
            await socket.SendAsync(Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: probe\r\nConnection: close\r\n\r\n"), timeout.Token);
            var buffer = new byte[64 * 1024];
            var filled = 0;
            int read;
            // Reads until the end of the headers, a closed connection or a full buffer. The whole
            // text is searched each time because the blank line may be split between two reads.
            while (filled < buffer.Length && (read = await socket.ReceiveAsync(buffer.AsMemory(filled), timeout.Token)) > 0)
            {
                filled += read;
                var text = Encoding.ASCII.GetString(buffer, 0, filled);
                var end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
                if (end > 0)
                {
                    // The status line "HTTP/1.1 503 Service Unavailable" splits at its spaces, so
                    // item 1 is "503".
                    var status = text.Split(' ')[1];
                    var retry = text[..end].Split("\r\n").FirstOrDefault(l => l.StartsWith("Retry-After:", StringComparison.OrdinalIgnoreCase));
                    return retry is null ? status : $"{status} ({retry})";
                }
            }
            return "closed without an answer";
        }
        catch (OperationCanceledException)
        {
            return $"no answer in {wait.TotalSeconds:0} s";
        }
        catch (SocketException e)
        {
            return e.SocketErrorCode.ToString();
        }
    }
}
