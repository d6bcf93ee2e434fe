/*
 * Opens a TCP connection per call, writes a bodiless HTTP/1.1 request in Latin-1, reads until the
 * server closes, and splits what came back at the first blank line into status, head and raw body.
 */
using System.Net.Sockets;
using System.Text;

namespace Tandem.ContentHost.Tests;

/// <summary>
/// Sends a request line exactly as written: HttpClient would normalise dot segments and
/// escapes away before they ever reached the server.
/// </summary>
public static class RawHttp
{
    public sealed record Response(int Status, string Head, byte[] Body)
    {
        public string Text => Encoding.Latin1.GetString(Body);
    }

    public static async Task<Response> GetAsync(Uri server, string target, string method = "GET")
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(server.Host, server.Port);
        var stream = tcp.GetStream();
        // Connection: close is what ends the read below: CopyToAsync returns when the server
        // closes its side, so a connection left open would hang the call.
        var request = $"{method} {target} HTTP/1.1\r\nHost: {server.Authority}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.Latin1.GetBytes(request));
        using var all = new MemoryStream();
        await stream.CopyToAsync(all);
        var bytes = all.ToArray();
        // Latin-1 turns each byte into one char, so headEnd found in the text is also the byte
        // offset of the body, less the four bytes of the blank line.
        var text = Encoding.Latin1.GetString(bytes);
        var headEnd = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        Assert.True(headEnd > 0, $"no complete response head in: {text}");
        var head = text[..headEnd];
        var status = int.Parse(head.Split(' ')[1]);
        return new Response(status, head, bytes[(headEnd + 4)..]);
    }
}
