/*
 * Starts all clients together, each on its own connection, and times them as one batch from before
 * the first connect until the last body ends. RunAsync then compares every client's byte count
 * with the expected length and throws on any difference, so a Result stands only for complete
 * downloads. DownloadAsync finds the end of the response head and counts what follows.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Text;

namespace Tandem.Benchmarks.Host;

/// <summary>
/// Many clients downloading one file at once over plain sockets: the request is written by hand
/// and the body only counted, so the client costs as little as possible and the server is measured.
/// </summary>
internal static class LoadClient
{
    private const int BufferSize = 256 * 1024;

    public readonly record struct Result(long Bytes, TimeSpan Elapsed)
    {
        /// <summary>
        /// Decimal megabytes for all clients together: 200 bodies of 5 MB in 0.5 s give 2,000 MB/s.
        /// </summary>
        public double MegabytesPerSecond => Bytes / 1e6 / Elapsed.TotalSeconds;
    }

    public static async Task<Result> RunAsync(Uri server, string path, int clients, long expectedLength)
    {
        var started = Stopwatch.GetTimestamp();
        var counts = await Task.WhenAll(Enumerable.Range(0, clients).Select(_ => Task.Run(() => DownloadAsync(server, path))));
        var elapsed = Stopwatch.GetElapsedTime(started);
        foreach (var count in counts)
        {
            if (count != expectedLength)
            {
                throw new InvalidOperationException($"a client received {count} bytes of {expectedLength}");
            }
        }
        return new Result(counts.Sum(), elapsed);
    }

    private static async Task<long> DownloadAsync(Uri server, string path)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        await socket.ConnectAsync(server.Host, server.Port);
        // Connection: close is needed because the body loop below takes the server's closing of
        // the connection as the end of the body.
        await socket.SendAsync(Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: {server.Authority}\r\nConnection: close\r\n\r\n"));
        var buffer = new byte[BufferSize];
        var filled = 0;
        int headEnd;
        // The head may arrive in pieces, so all bytes so far are searched again after each read.
        while ((headEnd = IndexOfHeadEnd(buffer.AsSpan(0, filled))) < 0)
        {
            var read = await socket.ReceiveAsync(buffer.AsMemory(filled));
            if (read == 0)
            {
                throw new InvalidOperationException("connection closed before the response head");
            }
            filled += read;
        }
        var head = Encoding.ASCII.GetString(buffer, 0, headEnd);
        if (!head.StartsWith("HTTP/1.1 200", StringComparison.Ordinal))
        {
            throw new InvalidOperationException($"unexpected answer: {head}");
        }
        // The last read may already hold body bytes: with 1,000 bytes filled and the head ending
        // at 196, 800 belong to the body after the 4-byte separator.
        long body = filled - headEnd - 4;
        int received;
        while ((received = await socket.ReceiveAsync(buffer)) > 0)
        {
            body += received;
        }
        return body;
    }

    private static int IndexOfHeadEnd(ReadOnlySpan<byte> bytes) => bytes.IndexOf("\r\n\r\n"u8);
}
