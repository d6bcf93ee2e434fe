using Microsoft.Net.Http.Headers;

namespace Tandem.ContentHost;

/// <summary>The validators of one file (ETag and Last-Modified) and the conditions that test them.</summary>
internal sealed class Validators
{
    public Validators(long length, DateTimeOffset lastWrite)
    {
        // Whole seconds, because that is all Last-Modified can carry.
        LastModified = new DateTimeOffset(lastWrite.UtcTicks - lastWrite.UtcTicks % TimeSpan.TicksPerSecond, TimeSpan.Zero);
        ETag = $"\"{length:x}-{lastWrite.UtcTicks:x}\"";
    }

    public string ETag { get; }

    public DateTimeOffset LastModified { get; }

    /// <summary>
    /// The status the request's preconditions decide, in the order HTTP lays down: If-Match, else
    /// If-Unmodified-Since (412 when it fails); then If-None-Match, else If-Modified-Since (304 when
    /// the client's copy is current). 0 when the file is to be sent.
    /// </summary>
    public int Evaluate(RequestHead request)
    {
        if (request.IfMatch is { } ifMatch)
        {
            if (!AnyTag(ifMatch, weak: false))
            {
                return 412;
            }
        }
        else if (TryDate(request.IfUnmodifiedSince, out var unmodifiedSince) && LastModified > unmodifiedSince)
        {
            return 412;
        }
        if (request.IfNoneMatch is { } ifNoneMatch)
        {
            return AnyTag(ifNoneMatch, weak: true) ? 304 : 0;
        }
        return TryDate(request.IfModifiedSince, out var modifiedSince) && LastModified <= modifiedSince ? 304 : 0;
    }

    /// <summary>Whether a Range may be honoured: If-Range is absent or names the current version.</summary>
    public bool AllowsRange(string? ifRange)
    {
        if (string.IsNullOrEmpty(ifRange))
        {
            return true;
        }
        if (ifRange.StartsWith('"') || ifRange.StartsWith("W/", StringComparison.Ordinal))
        {
            return ifRange == ETag; // strong comparison: a weak tag never matches
        }
        return TryDate(ifRange, out var date) && date == LastModified;
    }

    /// <summary>Whether a list of entity tags (or "*") names this file; weak comparison ignores "W/".</summary>
    private bool AnyTag(string list, bool weak)
    {
        foreach (var tag in list.Split(','))
        {
            var trimmed = tag.Trim();
            if (trimmed == "*" || (weak ? Opaque(trimmed) : trimmed) == ETag)
            {
                return true;
            }
        }
        return false;
    }

    // A date that cannot be read leaves its condition out, as if the field were not sent.
    private static bool TryDate(string? text, out DateTimeOffset date)
    {
        date = default;
        return text is not null && HeaderUtilities.TryParseDate(text, out date);
    }

    private static string Opaque(string tag) =>
        tag.StartsWith("W/", StringComparison.Ordinal) ? tag[2..] : tag;
}
