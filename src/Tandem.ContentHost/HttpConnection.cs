using System.Buffers;
using System.Diagnostics;
using System.IO.Pipelines;
using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Connections;

namespace Tandem.ContentHost;

/// <summary>
/// Serves the requests of one HTTP/1.x connection, one after another, until either side ends it.
/// Requests are read from the server's input pipe; every answer is written straight to the socket
/// in order, head and body together, so pipelined answers can never overtake or cut one another,
/// and file bodies can go from the file to the socket without passing through user memory.
/// </summary>
internal sealed class HttpConnection
{
    // Room for a head and a small body, which then go out in one write; larger bodies pass through it in pieces.
    private const int BufferSize = 64 * 1024;

    private readonly ConnectionContext _connection;
    private readonly Socket _socket;
    private readonly ConnectionWatch _watch;
    private readonly HostServices _host;
    private readonly RequestHead _request = new();
    private readonly ContentAnswer _answer = new();
    private long _sent;

    public HttpConnection(ConnectionContext connection, Socket socket, ConnectionWatch watch, HostServices host)
    {
        _connection = connection;
        _socket = socket;
        _watch = watch;
        _host = host;
    }

    private string Remote => _connection.RemoteEndPoint?.ToString() ?? "an unknown address";

    /// <summary>Serves until the client leaves, asks to close, or <paramref name="closeRequested"/> fires between requests.</summary>
    public async Task RunAsync(CancellationToken closeRequested)
    {
        var input = _connection.Transport.Input;
        try
        {
            for (var served = 0; ; served++)
            {
                _watch.Enter(served == 0 ? WatchPhase.AwaitingFirstRequest : WatchPhase.Idle);
                var status = await ReadRequestAsync(input, closeRequested);
                if (status is not { } parsed)
                {
                    return;
                }
                if (parsed != 0)
                {
                    await RefuseAsync(parsed);
                    return;
                }
                if (_request.BodyLength > 0 && !_request.FramingUnclear && !await SkipBodyAsync(input, _request.BodyLength))
                {
                    return;
                }
                _watch.Enter(WatchPhase.Answering);
                if (!await ServeAsync(closeRequested))
                {
                    return;
                }
            }
        }
        catch (Exception e) when (IsConnectionEnd(e))
        {
            // Gone between requests, or cut off: the reason, if any, is logged below.
        }
        finally
        {
            _answer.Dispose();
            if (_watch.CutReason is { } reason && _watch.Phase is WatchPhase.AwaitingFirstRequest or WatchPhase.ReadingHead)
            {
                _host.Log?.Invoke($"Closed the connection from {Remote}: {reason}");
            }
        }
    }

    /// <summary>
    /// Reads the next request head into <see cref="_request"/>: 0 when it was read, the status that
    /// refuses it otherwise, null when the client left (or a stop came) first.
    /// </summary>
    private async ValueTask<int?> ReadRequestAsync(PipeReader input, CancellationToken closeRequested)
    {
        while (true)
        {
            ReadResult result;
            try
            {
                result = await input.ReadAsync(closeRequested);
            }
            catch (OperationCanceledException) when (closeRequested.IsCancellationRequested)
            {
                return null;
            }
            var buffer = result.Buffer;
            var reader = new SequenceReader<byte>(buffer);
            if (reader.TryReadTo(out ReadOnlySequence<byte> head, "\r\n\r\n"u8))
            {
                string? problem = "a request head over 16 KB";
                var status = head.Length > RequestHeadParser.MaxHeadBytes ? 431 : Parse(head, out problem);
                input.AdvanceTo(reader.Position);
                if (status != 0)
                {
                    _host.Log?.Invoke($"Refused a request from {Remote}: {problem} ({status})");
                }
                return status;
            }
            input.AdvanceTo(buffer.Start, buffer.End);
            if (buffer.Length > RequestHeadParser.MaxHeadBytes)
            {
                _host.Log?.Invoke($"Refused a request from {Remote}: a request head over 16 KB (431)");
                return 431;
            }
            if (result.IsCompleted || result.IsCanceled)
            {
                return null;
            }
            if (!buffer.IsEmpty && _watch.Phase != WatchPhase.ReadingHead)
            {
                _watch.Enter(WatchPhase.ReadingHead);
            }
        }
    }

    private int Parse(ReadOnlySequence<byte> head, out string? problem)
    {
        if (head.IsSingleSegment)
        {
            return RequestHeadParser.Parse(head.FirstSpan, _request, out problem);
        }
        var copy = ArrayPool<byte>.Shared.Rent((int)head.Length);
        try
        {
            head.CopyTo(copy);
            return RequestHeadParser.Parse(copy.AsSpan(0, (int)head.Length), _request, out problem);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(copy);
        }
    }

    private static async ValueTask<bool> SkipBodyAsync(PipeReader input, long length)
    {
        while (length > 0)
        {
            var result = await input.ReadAsync();
            var take = Math.Min(length, result.Buffer.Length);
            input.AdvanceTo(result.Buffer.GetPosition(take));
            length -= take;
            if (length > 0 && result.IsCompleted)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Answers the request just read; false when the connection is to end after it.</summary>
    private async Task<bool> ServeAsync(CancellationToken closeRequested)
    {
        var started = Stopwatch.GetTimestamp();
        var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        try
        {
            _host.Handler.Answer(_request, _answer, buffer.AsSpan(ResponseHead.MaxBytes));
        }
        catch (Exception e)
        {
            // Nothing is out yet: the client can still be told.
            _answer.Dispose();
            _answer.Empty(500);
            _answer.Note = $"{e.GetType().Name}: {e.Message}";
        }
        var keepAlive = _request.KeepAlive && !_request.FramingUnclear && _answer.Status != 500 && !closeRequested.IsCancellationRequested;
        try
        {
            if (await AnswerAsync(buffer, keepAlive) is { } failure)
            {
                keepAlive = false;
                _answer.Note = failure;
            }
        }
        catch (Exception e) when (IsConnectionEnd(e))
        {
            keepAlive = false;
            _answer.Note = _watch.CutReason is { } reason ? "cut off: " + reason : "client gone";
        }
        catch (Exception e)
        {
            // Part of the answer may be out: nothing else may follow it on this connection.
            keepAlive = false;
            _answer.Note = $"{e.GetType().Name}: {e.Message}";
            _connection.Abort();
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
            var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            var note = _answer.Note is { } text ? $" ({text})" : "";
            _host.Log?.Invoke($"{Printable(_request.Method)} {Printable(_request.Target)} {_answer.Status} {_sent} B {ms:0.0} ms{note}");
            _answer.Dispose();
            _sent = 0;
        }
        return keepAlive;
    }

    /// <summary>Answers a request that could not be read, and ends the connection.</summary>
    private async Task RefuseAsync(int status)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        try
        {
            _answer.Empty(status);
            await AnswerAsync(buffer, keepAlive: false);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
            _answer.Dispose();
        }
    }

    /// <summary>
    /// Writes <see cref="_answer"/> whole, its body from <paramref name="buffer"/> (where the handler
    /// read a small one, after room for the head) or from its file; returns a note when the body
    /// could not be completed.
    /// </summary>
    private async Task<string?> AnswerAsync(byte[] buffer, bool keepAlive)
    {
        _watch.Enter(WatchPhase.SendingBody);
        var headLength = ResponseHead.Write(buffer, _answer, keepAlive, !_request.IsHttp11, _host.Date.Now);
        if (_answer.BodyInBuffer)
        {
            // The head goes right before the body, so that both leave in one write.
            var start = ResponseHead.MaxBytes - headLength;
            buffer.AsSpan(0, headLength).CopyTo(buffer.AsSpan(start));
            await SendAsync(buffer.AsMemory(start, headLength + (int)_answer.BodyLength));
            _sent = _answer.BodyLength;
            return null;
        }
        if (_answer.File is null)
        {
            await SendAsync(buffer.AsMemory(0, headLength));
            return null;
        }
        return _host.UseSendFile ? await SendFileAsync(buffer, headLength) : await CopyAsync(buffer, headLength);
    }

    /// <summary>The head, then the body in pieces straight from the file to the socket (sendfile).</summary>
    private async Task<string?> SendFileAsync(byte[] head, int headLength)
    {
        // The stream takes the handle over and closes it when done.
        using var file = new FileStream(_answer.File!, FileAccess.Read, bufferSize: 0, isAsync: true);
        _answer.File = null;
        var length = _answer.BodyLength;
        var offset = _answer.BodyOffset;
        if (RandomAccess.GetLength(file.SafeFileHandle) < offset + length)
        {
            _connection.Abort();
            return "the file shrank while it was sent";
        }
        var piece = BodyPieces.First;
        var headElement = new SendPacketsElement(head, 0, headLength);
        while (length > 0)
        {
            var chunk = (int)Math.Min(piece, length);
            var started = Stopwatch.GetTimestamp();
            var body = new SendPacketsElement(file, offset, chunk);
            await SendPacketsAsync(headElement is null ? [body] : [headElement, body]);
            headElement = null;
            offset += chunk;
            length -= chunk;
            Progress(chunk);
            piece = BodyPieces.Next(chunk, Stopwatch.GetElapsedTime(started));
        }
        return null;
    }

    /// <summary>The head, then the body read into the buffer and written from there, piece by piece.</summary>
    private async Task<string?> CopyAsync(byte[] buffer, int headLength)
    {
        var length = _answer.BodyLength;
        var offset = _answer.BodyOffset;
        var piece = BodyPieces.First;
        var start = headLength;
        while (length > 0)
        {
            var chunk = (int)Math.Min(Math.Min(piece, length), buffer.Length - start);
            var started = Stopwatch.GetTimestamp();
            if (!await ReadFullyAsync(buffer.AsMemory(start, chunk), offset))
            {
                _connection.Abort();
                return "the file shrank while it was sent";
            }
            await SendAsync(buffer.AsMemory(0, start + chunk));
            start = 0;
            offset += chunk;
            length -= chunk;
            Progress(chunk);
            piece = BodyPieces.Next(chunk, Stopwatch.GetElapsedTime(started));
        }
        return null;
    }

    private void Progress(long bytes)
    {
        _sent += bytes;
        _watch.Sent(bytes);
    }

    private async ValueTask<bool> ReadFullyAsync(Memory<byte> into, long offset)
    {
        while (!into.IsEmpty)
        {
            var read = await RandomAccess.ReadAsync(_answer.File!, into, offset);
            if (read == 0)
            {
                return false;
            }
            into = into[read..];
            offset += read;
        }
        return true;
    }

    private async ValueTask SendAsync(ReadOnlyMemory<byte> bytes)
    {
        while (!bytes.IsEmpty)
        {
            var sent = await _socket.SendAsync(bytes, SocketFlags.None);
            bytes = bytes[sent..];
        }
    }

    private async Task SendPacketsAsync(SendPacketsElement[] packets)
    {
        using var args = new SocketAsyncEventArgs { SendPacketsElements = packets };
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        args.Completed += (_, _) => done.TrySetResult();
        if (!_socket.SendPacketsAsync(args))
        {
            done.TrySetResult();
        }
        await done.Task;
        if (args.SocketError != SocketError.Success)
        {
            throw new SocketException((int)args.SocketError);
        }
    }

    private static bool IsConnectionEnd(Exception e) =>
        e is SocketException or ObjectDisposedException or OperationCanceledException or ConnectionAbortedException or IOException;

    /// <summary>Text as it may go into a log line: no control characters, bounded length.</summary>
    private static string Printable(string text)
    {
        var result = new StringBuilder(Math.Min(text.Length, 203));
        foreach (var c in text.Length > 200 ? text[..200] + "..." : text)
        {
            result.Append(c is < ' ' or > '~' ? '?' : c);
        }
        return result.ToString();
    }
}
