using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tandem.Game.Tests.Songs;

/// <summary>The ways <see cref="MisbehavingHost"/> can answer for a file.</summary>
public enum Misbehaviour
{
    /// <summary>The file, whole, with its length.</summary>
    Serve,
    Html,
    Garbage,
    EmptyBody,
    NoContent,
    NotModified,
    CutShort,
    NotFound,
    ServerError,
    Silent,
    StallMidBody,
    Reset,
    RedirectAway,
    RedirectSameHost,
    TooLargeDeclared,
    TooLargeStreamed,

    /// <summary>Answers a first request with keep-alive, then closes the kept connection at the next one.</summary>
    CloseKeptConnection,
}

/// <summary>
/// A raw HTTP/1.1 server on a loopback port that serves one song's note file and audio under "contenttool/",
/// answering for one of them in a chosen bad way, and counts the requests for each path.
/// </summary>
public sealed class MisbehavingHost : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Dictionary<string, byte[]> _files;
    private readonly string _brokenFile;
    private readonly Misbehaviour _misbehaviour;
    private readonly long _cap;
    private readonly ConcurrentDictionary<string, int> _requests = new();

    /// <param name="files">File names ("key.bin") and their bodies.</param>
    /// <param name="brokenFile">The file answered with <paramref name="misbehaviour"/>.</param>
    /// <param name="misbehaviour">How that file is answered.</param>
    /// <param name="cap">The size cap of that file's kind, for the answers that go past it.</param>
    public MisbehavingHost(Dictionary<string, byte[]> files, string brokenFile, Misbehaviour misbehaviour, long cap = 0)
    {
        _files = files;
        _brokenFile = brokenFile;
        _misbehaviour = misbehaviour;
        _cap = cap;
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string BaseUrl => $"http://127.0.0.1:{Port}/contenttool/";

    private int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>
    /// How many requests asked for <paramref name="file"/>, once at least <paramref name="expected"/> have
    /// been read or a few seconds have passed: a client that gave up (a silent host) has sent its request,
    /// but on a loaded machine this server may read it only after the game has moved on.
    /// </summary>
    public int Requests(string file, int expected)
    {
        SpinWait.SpinUntil(() => _requests.GetValueOrDefault(file) >= expected, TimeSpan.FromSeconds(10));
        return _requests.GetValueOrDefault(file);
    }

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
            try
            {
                for (var onConnection = 0; ; onConnection++)
                {
                    var path = await ReadRequestPath(stream);
                    if (path is null)
                    {
                        return;
                    }

                    if (_misbehaviour == Misbehaviour.CloseKeptConnection && onConnection > 0)
                    {
                        // the server lets the kept connection go just as the client reuses it
                        _requests.AddOrUpdate(path[(path.LastIndexOf('/') + 1)..], 1, (_, n) => n + 1);
                        return;
                    }

                    var moved = path.StartsWith("/contenttool/moved/", StringComparison.Ordinal);
                    var file = path[(path.LastIndexOf('/') + 1)..];
                    _requests.AddOrUpdate(file, 1, (_, n) => n + 1);
                    var how = file == _brokenFile && !moved ? _misbehaviour : Misbehaviour.Serve;
                    if (how == Misbehaviour.CloseKeptConnection)
                    {
                        await Head(stream, "200 OK", true, $"Content-Length: {_files[file].Length}");
                        await stream.WriteAsync(_files[file]);
                        continue;
                    }

                    if (!_files.TryGetValue(file, out var body))
                    {
                        how = Misbehaviour.NotFound;
                    }

                    await Answer(client, stream, how, body ?? [], file);
                    return;
                }
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
            {
            }
        }
    }

    private async Task Answer(TcpClient client, NetworkStream stream, Misbehaviour how, byte[] body, string file)
    {
        switch (how)
        {
            case Misbehaviour.Serve:
                await Body(stream, body);
                break;
            case Misbehaviour.Html:
                await Body(stream, "<!DOCTYPE html><html><body><h1>Service unavailable</h1></body></html>"u8.ToArray(), "text/html");
                break;
            case Misbehaviour.Garbage:
                var random = new Random(15);
                var garbage = new byte[body.Length];
                random.NextBytes(garbage);
                await Body(stream, garbage);
                break;
            case Misbehaviour.EmptyBody:
                await Body(stream, []);
                break;
            case Misbehaviour.NoContent:
                await Head(stream, "204 No Content");
                break;
            case Misbehaviour.NotModified:
                await Head(stream, "304 Not Modified");
                break;
            case Misbehaviour.CutShort:
                await Head(stream, "200 OK", $"Content-Length: {body.Length}");
                await stream.WriteAsync(body.AsMemory(0, body.Length / 2));
                break;
            case Misbehaviour.NotFound:
                await Head(stream, "404 Not Found", "Content-Length: 0");
                break;
            case Misbehaviour.ServerError:
                await Head(stream, "500 Internal Server Error", "Content-Length: 0");
                break;
            case Misbehaviour.Silent:
                await Task.Delay(Timeout.Infinite, _stop.Token);
                break;
            case Misbehaviour.StallMidBody:
                await Head(stream, "200 OK", $"Content-Length: {body.Length}");
                await stream.WriteAsync(body.AsMemory(0, body.Length / 2));
                await stream.FlushAsync();
                await Task.Delay(Timeout.Infinite, _stop.Token);
                break;
            case Misbehaviour.Reset:
                client.LingerState = new LingerOption(true, 0);
                client.Client.Close();
                break;
            case Misbehaviour.RedirectAway:
                await Head(stream, "302 Found", $"Location: http://localhost:{Port}/contenttool/{file}", "Content-Length: 0");
                break;
            case Misbehaviour.RedirectSameHost:
                await Head(stream, "302 Found", $"Location: /contenttool/moved/{file}", "Content-Length: 0");
                break;
            case Misbehaviour.TooLargeDeclared:
                await Head(stream, "200 OK", $"Content-Length: {_cap + 1}");
                break;
            case Misbehaviour.TooLargeStreamed:
                // no length given: the body ends when the connection closes
                await Head(stream, "200 OK");
                var chunk = new byte[64 * 1024];
                for (long sent = 0; sent <= _cap; sent += chunk.Length)
                {
                    await stream.WriteAsync(chunk, _stop.Token);
                }

                break;
        }

        await stream.FlushAsync();
    }

    private static async Task Body(NetworkStream stream, byte[] body, string type = "application/octet-stream")
    {
        await Head(stream, "200 OK", $"Content-Length: {body.Length}", $"Content-Type: {type}");
        await stream.WriteAsync(body);
    }

    private static Task Head(NetworkStream stream, string status, params string[] headers) =>
        Head(stream, status, false, headers);

    private static async Task Head(NetworkStream stream, string status, bool keepAlive, params string[] headers)
    {
        var head = new StringBuilder($"HTTP/1.1 {status}\r\n");
        foreach (var header in headers)
        {
            head.Append(header).Append("\r\n");
        }

        head.Append(keepAlive ? "Connection: keep-alive\r\n\r\n" : "Connection: close\r\n\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
    }

    // The request line's path, once the whole head has arrived; null when the client went away.
    private static async Task<string?> ReadRequestPath(NetworkStream stream)
    {
        var seen = new List<byte>();
        var buffer = new byte[1];
        while (true)
        {
            if (await stream.ReadAsync(buffer) == 0)
            {
                return null;
            }

            seen.Add(buffer[0]);
            if (seen.Count >= 4 && seen[^1] == '\n' && seen[^2] == '\r' && seen[^3] == '\n' && seen[^4] == '\r')
            {
                var line = Encoding.ASCII.GetString(seen.ToArray()).Split("\r\n")[0];
                return Uri.UnescapeDataString(line.Split(' ')[1]);
            }
        }
    }
}
