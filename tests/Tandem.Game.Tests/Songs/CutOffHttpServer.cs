/*
 * Accepts connections on a background loop that the constructor starts, and hands each client to a
 * task of its own. That task waits for a complete request head, writes a 200 with the announced
 * length, sends fewer bytes and closes the connection. The cut happens only if bytesSent is
 * smaller than bodyLength. Dispose ends the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tandem.Game.Tests.Songs;

/// <summary>
/// A raw HTTP server on a loopback port that announces a body length, sends only part of it and hangs up:
/// a download cut off halfway.
/// </summary>
internal sealed class CutOffHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; BaseUrl reads the real one, which is known only
    /// once the listener has started.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly int _bodyLength;
    private readonly int _bytesSent;
    /// <summary>
    /// Incremented on pool threads and read by the test's thread, hence Interlocked and Volatile.
    /// </summary>
    private int _served;

    public CutOffHttpServer(int bodyLength, int bytesSent)
    {
        _bodyLength = bodyLength;
        _bytesSent = bytesSent;
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/contenttool/";

    /// <summary>Requests answered with a partial body; counted before the connection is closed.</summary>
    public int Served => Volatile.Read(ref _served);

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // Cancellation or a stopped listener is the normal end of the loop, not an error.
                return;
            }

            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            if (!await ReadRequestHead(stream))
            {
                return; // a connection probe, not a request
            }

            var head = $"HTTP/1.1 200 OK\r\nContent-Length: {_bodyLength}\r\nContent-Type: application/octet-stream\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
            // With a length of 1000 and 400 sent, the client still expects 600 bytes when the
            // connection closes.
            await stream.WriteAsync(new byte[_bytesSent]);
            await stream.FlushAsync();
            // A client that has seen the connection end will therefore find its request already in
            // Served.
            Interlocked.Increment(ref _served);
        }
    }

    private static async Task<bool> ReadRequestHead(NetworkStream stream)
    {
        var seen = new List<byte>();
        var buffer = new byte[1024];
        while (true)
        {
            int read;
            try
            {
                read = await stream.ReadAsync(buffer);
            }
            catch (IOException)
            {
                return false;
            }

            if (read == 0)
            {
                return false;
            }

            seen.AddRange(buffer.AsSpan(0, read));
            // All bytes so far are searched again, because the blank line that ends the head may
            // be split between two reads.
            if (Encoding.ASCII.GetString(seen.ToArray()).Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                return true;
            }
        }
    }
}
