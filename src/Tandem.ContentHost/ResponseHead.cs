using System.Buffers.Text;
using System.Text;
using Microsoft.AspNetCore.WebUtilities;

namespace Tandem.ContentHost;

/// <summary>Writes an answer's status line and header fields as HTTP/1.1 bytes.</summary>
internal ref struct ResponseHead
{
    /// <summary>Room enough for any head the host writes.</summary>
    public const int MaxBytes = 1024;

    private readonly Span<byte> _buffer;
    private int _length;

    private ResponseHead(Span<byte> buffer)
    {
        _buffer = buffer;
        _length = 0;
    }

    /// <summary>
    /// Writes the head of <paramref name="answer"/> into <paramref name="buffer"/> and returns its length.
    /// <paramref name="keepAlive"/> false adds "Connection: close"; an HTTP/1.0 client that asked
    /// to keep the connection is told it is kept.
    /// </summary>
    public static int Write(Span<byte> buffer, ContentAnswer answer, bool keepAlive, bool http10, string date)
    {
        var head = new ResponseHead(buffer);
        head.Append("HTTP/1.1 "u8);
        head.Append(answer.Status);
        head.Append(" "u8);
        head.Append(ReasonPhrases.GetReasonPhrase(answer.Status));
        head.Field("Date: "u8, date);
        head.Append("\r\nContent-Length: "u8);
        head.Append(answer.ContentLength);
        if (answer.ContentType is { } type)
        {
            head.Field("Content-Type: "u8, type);
        }
        if (answer.Validators is { } validators)
        {
            head.Field("ETag: "u8, validators.ETag);
            head.Field("Last-Modified: "u8, validators.LastModified.ToString("R"));
            head.Append("\r\nAccept-Ranges: bytes"u8);
        }
        if (answer.ContentRange is { } range)
        {
            head.Field("Content-Range: "u8, range);
        }
        if (answer.Allow is { } allow)
        {
            head.Field("Allow: "u8, allow);
        }
        if (answer.RetryAfterSeconds is { } retry)
        {
            head.Append("\r\nRetry-After: "u8);
            head.Append(retry);
        }
        if (!keepAlive)
        {
            head.Append("\r\nConnection: close"u8);
        }
        else if (http10)
        {
            head.Append("\r\nConnection: keep-alive"u8);
        }
        head.Append("\r\n\r\n"u8);
        return head._length;
    }

    private void Field(ReadOnlySpan<byte> name, string value)
    {
        Append("\r\n"u8);
        Append(name);
        Append(value);
    }

    private void Append(ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(_buffer[_length..]);
        _length += bytes.Length;
    }

    private void Append(string text) => _length += Encoding.ASCII.GetBytes(text, _buffer[_length..]);

    private void Append(long number)
    {
        Utf8Formatter.TryFormat(number, _buffer[_length..], out var written);
        _length += written;
    }
}
