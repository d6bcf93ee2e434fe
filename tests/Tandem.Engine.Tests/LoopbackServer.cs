/*
 * Gives web request tests a real HTTP peer without leaving the machine. The constructor starts
 * listening and leaves AcceptLoop running in the background, which hands each connection to its
 * own Serve task, so a held response does not block others. A connection carries one request and
 * is then closed. Dispose ends the loop and lets a held response go on.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tandem.Engine.Tests;

/// <summary>
/// A tiny HTTP/1.1 server on loopback: serves the given bodies by path, 404 for the rest. A body marked
/// as held is sent in two halves with a pause until <see cref="ReleaseHeld"/>.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers can run side by side. BaseUrl reads the
    /// actual port back, which is known once the listener has started.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Dictionary<string, byte[]> _bodies;
    private readonly string? _heldPath;
    /// <summary>
    /// With this option the rest of a held Serve does not run inside the call to ReleaseHeld, on
    /// the test's own thread.
    /// </summary>
    private readonly TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly CancellationTokenSource _stop = new();

    public LoopbackServer(Dictionary<string, byte[]> bodies, string? heldPath = null)
    {
        _bodies = bodies;
        _heldPath = heldPath;
        _listener.Start();
        _ = AcceptLoop();
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    public void ReleaseHeld() => _release.TrySetResult();

    public void Dispose()
    {
        // Without this, a Serve still waiting for the release would never finish and its client
        // would stay open.
        _release.TrySetResult();
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptLoop()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                _ = Serve(client);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var reader = new StreamReader(stream, Encoding.ASCII);
            var requestLine = await reader.ReadLineAsync() ?? string.Empty;
            // Skips the headers up to the blank line that ends them; the end of the stream stops
            // the loop too.
            while (!string.IsNullOrEmpty(await reader.ReadLineAsync()))
            {
            }
            // "GET /song.mp3 HTTP/1.1" gives "song.mp3", so the keys of the bodies have no leading
            // slash.
            var path = requestLine.Split(' ')[1].TrimStart('/');
            if (!_bodies.TryGetValue(path, out var body))
            {
                await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"));
                return;
            }
            await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"));
            // A held body of 5 bytes goes out as 2 and then 3. The header has already announced
            // all 5, so the client knows that the download is incomplete during the pause.
            var half = path == _heldPath ? body.Length / 2 : body.Length;
            await stream.WriteAsync(body.AsMemory(0, half));
            await stream.FlushAsync();
            if (half < body.Length)
            {
                await _release.Task;
                await stream.WriteAsync(body.AsMemory(half));
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
        }
    }
}
