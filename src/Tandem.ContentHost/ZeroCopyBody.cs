using System.Net.Sockets;
using System.Runtime.CompilerServices;
using System.Text;
using Microsoft.AspNetCore.Connections.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Win32.SafeHandles;

namespace Tandem.ContentHost;

/// <summary>
/// Sends a response with a file body straight from the file to the socket (sendfile), which
/// saves the two copies through user memory that dominate the cost of serving large files.
/// The server's own response writer cannot do that, so on a plain HTTP/1.x connection the
/// response head is written here too, and the connection is closed after the body; everything
/// else goes through <see cref="FileBody"/>.
/// </summary>
internal static class ZeroCopyBody
{
    private const int ChunkSize = 4 * 1024 * 1024;

    // A client that stops reading for this long loses its connection.
    private static readonly TimeSpan StallTimeout = TimeSpan.FromSeconds(30);

    public static bool CanSend(HttpContext context) =>
        !context.Request.IsHttps
        && context.Request.Protocol is "HTTP/1.1" or "HTTP/1.0"
        && context.Features.Get<IConnectionSocketFeature>()?.Socket is { Connected: true };

    /// <summary>Sends the head and the body, then ends the sending side; <see cref="HangUpAsync"/> must follow.</summary>
    public static async Task SendAsync(SafeFileHandle handle, long offset, long count, HttpContext context, StrongBox<long> sent)
    {
        var socket = context.Features.Get<IConnectionSocketFeature>()!.Socket;
        // The handle belongs to the caller, so the stream that wraps it is never disposed.
        var file = new FileStream(handle, FileAccess.Read, bufferSize: 0, isAsync: true);
        var head = Head(context.Response);
        do
        {
            var chunk = (int)Math.Min(ChunkSize, count);
            var packets = new List<SendPacketsElement>(2);
            if (head is not null)
            {
                packets.Add(new SendPacketsElement(head));
                head = null;
            }
            if (chunk > 0)
            {
                packets.Add(new SendPacketsElement(file, offset, chunk));
            }
            await SendPacketsAsync(socket, packets.ToArray(), context);
            offset += chunk;
            count -= chunk;
            sent.Value += chunk;
        }
        while (count > 0);
        socket.Shutdown(SocketShutdown.Send);
    }

    /// <summary>
    /// Closes the connection once the client has read everything and hung up (or stalls).
    /// Closing at once could reset the connection and drop data still queued in the socket.
    /// Closing also keeps the server from writing a response of its own after this one.
    /// </summary>
    public static async Task HangUpAsync(HttpContext context)
    {
        await Task.WhenAny(Task.Delay(StallTimeout, context.RequestAborted));
        context.Abort();
    }

    private static byte[] Head(HttpResponse response)
    {
        var head = new StringBuilder();
        head.Append($"HTTP/1.1 {response.StatusCode} {ReasonPhrases.GetReasonPhrase(response.StatusCode)}\r\n");
        head.Append($"Content-Length: {response.ContentLength}\r\n");
        head.Append($"Date: {DateTimeOffset.UtcNow:R}\r\n");
        foreach (var (name, values) in response.Headers)
        {
            if (name is not ("Content-Length" or "Date" or "Connection"))
            {
                head.Append($"{name}: {values}\r\n");
            }
        }
        head.Append("Connection: close\r\n\r\n");
        return Encoding.ASCII.GetBytes(head.ToString());
    }

    private static async Task SendPacketsAsync(Socket socket, SendPacketsElement[] packets, HttpContext context)
    {
        using var args = new SocketAsyncEventArgs { SendPacketsElements = packets };
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        args.Completed += (_, _) => done.TrySetResult();
        using var stall = new CancellationTokenSource(StallTimeout);
        using var abortOnStall = stall.Token.Register(context.Abort);
        if (!socket.SendPacketsAsync(args))
        {
            done.TrySetResult();
        }
        await done.Task;
        if (args.SocketError != SocketError.Success)
        {
            throw new OperationCanceledException($"the client went away ({args.SocketError})");
        }
    }
}
