using System.Buffers.Text;
using System.Text;

namespace Tandem.ContentHost;

/// <summary>
/// Reads an HTTP/1.x request head strictly: a malformed one is refused whole rather than guessed at,
/// since a lenient reading is how requests get smuggled past the framing. Refusals name the rule
/// that failed, never the bytes that failed it.
/// </summary>
internal static class RequestHeadParser
{
    /// <summary>The longest head taken, request line and header fields together.</summary>
    public const int MaxHeadBytes = 16 * 1024;

    private const int MaxFields = 100;

    // Bodies are of no use to a GET or HEAD; a short one is skipped, anything else ends the connection.
    private const long MaxBodyToSkip = 64 * 1024;

    /// <summary>
    /// Fills <paramref name="request"/> from <paramref name="head"/> (the bytes before the blank line).
    /// Returns 0 when it could be read, otherwise the status that refuses it, with the rule that failed.
    /// </summary>
    public static int Parse(ReadOnlySpan<byte> head, RequestHead request, out string? problem)
    {
        request.Clear();
        var lineEnd = head.IndexOf("\r\n"u8);
        var status = ParseRequestLine(lineEnd < 0 ? head : head[..lineEnd], request, out problem);
        if (status != 0)
        {
            return status;
        }
        string? connection = null;
        var hosts = 0;
        var fields = 0;
        var rest = lineEnd < 0 ? [] : head[(lineEnd + 2)..];
        while (!rest.IsEmpty)
        {
            var end = rest.IndexOf("\r\n"u8);
            var line = end < 0 ? rest : rest[..end];
            rest = end < 0 ? [] : rest[(end + 2)..];
            if (++fields > MaxFields)
            {
                problem = "too many header fields";
                return 431;
            }
            var colon = line.IndexOf((byte)':');
            if (colon <= 0 || !IsToken(line[..colon]))
            {
                problem = "a malformed header field";
                return 400;
            }
            var name = line[..colon];
            var value = line[(colon + 1)..].Trim(" \t"u8);
            if (value.IndexOfAnyInRange((byte)0, (byte)8) >= 0 || value.IndexOfAnyInRange((byte)10, (byte)31) >= 0 || value.Contains((byte)127))
            {
                problem = "a control character in a header field";
                return 400;
            }
            if (Ascii.EqualsIgnoreCase(name, "host"u8))
            {
                hosts++;
            }
            else if (Ascii.EqualsIgnoreCase(name, "connection"u8))
            {
                connection = Join(connection, value);
            }
            else if (Ascii.EqualsIgnoreCase(name, "content-length"u8))
            {
                if (!Utf8Parser.TryParse(value, out long length, out var used) || used != value.Length || length < 0
                    || (request.BodyLength != 0 && request.BodyLength != length))
                {
                    problem = "an unreadable Content-Length";
                    return 400;
                }
                request.BodyLength = length;
            }
            else if (Ascii.EqualsIgnoreCase(name, "transfer-encoding"u8))
            {
                request.FramingUnclear = true;
            }
            else if (Ascii.EqualsIgnoreCase(name, "range"u8))
            {
                request.Range = Join(request.Range, value);
            }
            else if (Ascii.EqualsIgnoreCase(name, "if-range"u8))
            {
                request.IfRange = Join(request.IfRange, value);
            }
            else if (Ascii.EqualsIgnoreCase(name, "if-match"u8))
            {
                request.IfMatch = Join(request.IfMatch, value);
            }
            else if (Ascii.EqualsIgnoreCase(name, "if-none-match"u8))
            {
                request.IfNoneMatch = Join(request.IfNoneMatch, value);
            }
            else if (Ascii.EqualsIgnoreCase(name, "if-modified-since"u8))
            {
                request.IfModifiedSince = Join(request.IfModifiedSince, value);
            }
            else if (Ascii.EqualsIgnoreCase(name, "if-unmodified-since"u8))
            {
                request.IfUnmodifiedSince = Join(request.IfUnmodifiedSince, value);
            }
        }
        if (request.IsHttp11 && hosts != 1)
        {
            problem = hosts == 0 ? "no Host field" : "more than one Host field";
            return 400;
        }
        request.KeepAlive = request.IsHttp11 ? !HasToken(connection, "close") : HasToken(connection, "keep-alive");
        if (request.BodyLength > MaxBodyToSkip)
        {
            request.FramingUnclear = true;
        }
        return 0;
    }

    private static int ParseRequestLine(ReadOnlySpan<byte> line, RequestHead request, out string? problem)
    {
        problem = "a malformed request line";
        var firstSpace = line.IndexOf((byte)' ');
        var lastSpace = line.LastIndexOf((byte)' ');
        if (firstSpace <= 0 || lastSpace <= firstSpace + 1)
        {
            return 400;
        }
        var method = line[..firstSpace];
        var target = line[(firstSpace + 1)..lastSpace];
        var version = line[(lastSpace + 1)..];
        // Visible ASCII only: anything else in a target is an encoding mistake or an attack.
        if (!IsToken(method) || target.IndexOfAnyExceptInRange((byte)0x21, (byte)0x7E) >= 0)
        {
            return 400;
        }
        if (version.SequenceEqual("HTTP/1.1"u8))
        {
            request.IsHttp11 = true;
        }
        else if (!version.SequenceEqual("HTTP/1.0"u8))
        {
            var isVersion = version.Length == 8 && version.StartsWith("HTTP/"u8)
                && char.IsAsciiDigit((char)version[5]) && version[6] == '.' && char.IsAsciiDigit((char)version[7]);
            problem = isVersion ? "an HTTP version other than 1.0 and 1.1" : problem;
            return isVersion ? 505 : 400;
        }
        // Methods are case-sensitive: "get" is some other method, not GET.
        request.Method = method.SequenceEqual("GET"u8) ? "GET" : method.SequenceEqual("HEAD"u8) ? "HEAD" : Encoding.ASCII.GetString(method);
        request.Target = Encoding.ASCII.GetString(target);
        problem = null;
        return 0;
    }

    private static bool IsToken(ReadOnlySpan<byte> text)
    {
        foreach (var b in text)
        {
            var ok = char.IsAsciiLetterOrDigit((char)b) || "!#$%&'*+-.^_`|~"u8.Contains(b);
            if (!ok)
            {
                return false;
            }
        }
        return !text.IsEmpty;
    }

    /// <summary>Repeated fields are one comma-separated list.</summary>
    private static string Join(string? earlier, ReadOnlySpan<byte> value)
    {
        var text = Encoding.Latin1.GetString(value);
        return earlier is null ? text : earlier + ", " + text;
    }

    private static bool HasToken(string? list, string token)
    {
        if (list is null)
        {
            return false;
        }
        foreach (var part in list.Split(','))
        {
            if (part.Trim().Equals(token, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }
        return false;
    }
}
