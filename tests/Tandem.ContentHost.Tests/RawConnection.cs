/*
 * Speaks HTTP/1.1 over a plain TCP socket, so tests control the exact bytes sent and see when the
 * server closes. OpenAsync connects and sets the stream, SendAsync writes, and ReadAsync takes one
 * answer off the front of _pending, calling FillAsync while bytes are missing. Bytes of a
 * following answer stay in _pending for the next call, so answers must be read in the order of
 * their requests.
 */
using System.Net.Sockets;
using System.Text;

namespace Tandem.ContentHost.Tests;

/// <summary>
/// One client connection on a raw socket: requests go out exactly as written, several at once if
/// wanted, and answers are read back one at a time by their Content-Length.
/// </summary>
public sealed class RawConnection : IDisposable
{
    private readonly TcpClient _tcp = new();
    private readonly List<byte> _pending = [];
    private NetworkStream _stream = null!;

    public sealed record Answer(int Status, string Head, byte[] Body)
    {
        /// <summary>
        /// Skips the status line and splits at the first colon, so "A: b:c" gives "b:c". The name's
        /// case does not matter, the first match wins, and a missing field gives null.
        /// </summary>
        public string? Field(string name) =>
            Head.Split("\r\n").Skip(1).Select(line => line.Split(':', 2))
                .Where(parts => parts[0].Equals(name, StringComparison.OrdinalIgnoreCase))
                .Select(parts => parts[1].Trim()).FirstOrDefault();
    }

    public static async Task<RawConnection> OpenAsync(Uri server)
    {
        var connection = new RawConnection();
        await connection._tcp.ConnectAsync(server.Host, server.Port);
        connection._stream = connection._tcp.GetStream();
        return connection;
    }

    /// <summary>
    /// Each entry in fields must bring its own line end, as in "Range: bytes=0-9\r\n"; the last
    /// "\r\n" is the blank line that closes the head.
    /// </summary>
    public static string Request(string method, string target, string fields = "") =>
        $"{method} {target} HTTP/1.1\r\nHost: test\r\n{fields}\r\n";

    /// <summary>
    /// Latin-1 turns each character up to 0xFF into one byte, so a test can send bytes that are not
    /// valid UTF-8.
    /// </summary>
    public async Task SendAsync(string text) => await _stream.WriteAsync(Encoding.Latin1.GetBytes(text));

    /// <summary>Reads the next answer; a HEAD's carries no body whatever its Content-Length says.</summary>
    public async Task<Answer> ReadAsync(bool toHead = false)
    {
        int headEnd;
        while ((headEnd = IndexOf(_pending, "\r\n\r\n"u8)) < 0)
        {
            Assert.True(await FillAsync(), $"the connection ended before an answer's head; had: {Encoding.Latin1.GetString(_pending.ToArray())}");
        }
        var head = Encoding.Latin1.GetString(_pending.GetRange(0, headEnd).ToArray());
        _pending.RemoveRange(0, headEnd + 4);
        var status = int.Parse(head.Split(' ')[1]);
        // Made with an empty body first so that Field can look up Content-Length; the body is
        // filled in at the end.
        var answer = new Answer(status, head, []);
        // A 304 has no body either. Without a Content-Length the body counts as empty, so a
        // chunked answer would leave its chunks in _pending.
        var length = toHead || status == 304 ? 0 : int.Parse(answer.Field("Content-Length") ?? "0");
        while (_pending.Count < length)
        {
            Assert.True(await FillAsync(), $"the connection ended after {_pending.Count} of {length} body bytes");
        }
        var body = _pending.GetRange(0, length).ToArray();
        _pending.RemoveRange(0, length);
        return answer with { Body = body };
    }

    /// <summary>Whether the server has closed the connection, with nothing more sent.</summary>
    public async Task<bool> EndedAsync()
    {
        try
        {
            // Bytes left over from earlier reads mean more was sent, so the result is false
            // without touching the socket.
            return _pending.Count == 0 && !await FillAsync();
        }
        catch (IOException)
        {
            return _pending.Count == 0;
        }
    }

    public void Dispose() => _tcp.Dispose();

    /// <summary>
    /// Appends whatever one read brings, up to 64 KB, and returns false when the server has ended
    /// the stream.
    /// </summary>
    private async Task<bool> FillAsync()
    {
        var buffer = new byte[64 * 1024];
        var read = await _stream.ReadAsync(buffer);
        _pending.AddRange(buffer.AsSpan(0, read));
        return read > 0;
    }

    /// <summary>
    /// Searches the list's own storage without copying it; the span is dropped before the list
    /// changes again.
    /// </summary>
    private static int IndexOf(List<byte> bytes, ReadOnlySpan<byte> pattern) =>
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(bytes).IndexOf(pattern);
}
