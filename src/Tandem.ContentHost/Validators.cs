using Microsoft.AspNetCore.Http;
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

    /// <summary>Whether If-None-Match names this file's current version (weak comparison).</summary>
    public bool MatchesIfNoneMatch(IHeaderDictionary headers)
    {
        foreach (var value in headers.IfNoneMatch)
        {
            foreach (var tag in (value ?? "").Split(','))
            {
                var trimmed = tag.Trim();
                if (trimmed == "*" || Opaque(trimmed) == ETag)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Whether a Range may be honoured: If-Range is absent or names the current version.</summary>
    public bool AllowsRange(IHeaderDictionary headers)
    {
        var ifRange = headers.IfRange.ToString();
        if (ifRange.Length == 0)
        {
            return true;
        }
        if (ifRange.StartsWith('"') || ifRange.StartsWith("W/", StringComparison.Ordinal))
        {
            return ifRange == ETag; // strong comparison: a weak tag never matches
        }
        return HeaderUtilities.TryParseDate(ifRange, out var date) && date == LastModified;
    }

    private static string Opaque(string tag) =>
        tag.StartsWith("W/", StringComparison.Ordinal) ? tag[2..] : tag;
}
