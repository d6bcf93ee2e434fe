using System.Text;
using Microsoft.AspNetCore.Http;
using Vessmar.Data;

namespace Tandem.ContentHost;

/// <summary>
/// Maps a raw request target to a file of the content folder. It works on the target as the
/// client sent it, before any server-side normalisation, and accepts only plain names: anything
/// that could climb out of the folder is refused rather than cleaned up.
/// </summary>
internal sealed class ContentPathResolver
{
    public const string Prefix = "contenttool";

    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    private readonly string _root;

    /// <param name="realRoot">The content folder, already fully resolved.</param>
    public ContentPathResolver(string realRoot)
    {
        _root = realRoot;
    }

    public ContentLookup Resolve(string rawTarget)
    {
        var path = PathOf(rawTarget);
        if (path is null)
        {
            return ContentLookup.Refused;
        }
        var rawSegments = path.Split('/');
        if (rawSegments.Length < 3 || Decode(rawSegments[1]) != Prefix)
        {
            return ContentLookup.NotFound;
        }
        var names = new string[rawSegments.Length - 2];
        for (var i = 0; i < names.Length; i++)
        {
            var name = Decode(rawSegments[i + 2]);
            if (name == "" && i == names.Length - 1)
            {
                return ContentLookup.NotFound; // the folder itself, or a folder inside it
            }
            if (name is null || !IsPlainName(name))
            {
                return ContentLookup.Refused;
            }
            names[i] = name;
        }
        var candidate = Path.GetFullPath(Path.Join([_root, .. names]));
        if (!RealPath.IsInside(candidate, _root))
        {
            return ContentLookup.Refused;
        }
        // The common case, a plain file right in the folder, is settled by one look at it.
        if (names.Length == 1 && FileStatus.Of(candidate, followLinks: false) is { IsLink: false } direct)
        {
            return direct.IsRegular ? new ContentLookup(StatusCodes.Status200OK, candidate, direct) : ContentLookup.NotFound;
        }
        // Links are allowed only while they stay inside the folder; one that points out
        // looks exactly like a missing file.
        var real = RealPath.Resolve(candidate, _root);
        if (real is null || real == _root || !RealPath.IsInside(real, _root))
        {
            return ContentLookup.NotFound;
        }
        // A FIFO, socket or device is never opened: only regular files are content.
        return FileStatus.Of(real) is { IsRegular: true } status
            ? new ContentLookup(StatusCodes.Status200OK, real, status)
            : ContentLookup.NotFound;
    }

    /// <summary>The path part of an origin-form or absolute-form target, or null for any other form.</summary>
    private static string? PathOf(string rawTarget)
    {
        var end = rawTarget.IndexOfAny(['?', '#']);
        var target = end < 0 ? rawTarget : rawTarget[..end];
        if (target.StartsWith('/'))
        {
            return target;
        }
        var scheme = target.IndexOf("://", StringComparison.Ordinal);
        if (scheme <= 0)
        {
            return null;
        }
        var slash = target.IndexOf('/', scheme + 3);
        return slash < 0 ? "/" : target[slash..];
    }

    // The song-key rule of the content library, so the host serves exactly the keys the game accepts.
    private static bool IsPlainName(string name) => SongKey.IsPlainName(name);

    /// <summary>Percent-decodes one segment; null when an escape or the UTF-8 it spells is malformed.</summary>
    private static string? Decode(string segment)
    {
        if (!segment.Contains('%'))
        {
            return segment;
        }
        var bytes = new List<byte>(segment.Length);
        for (var i = 0; i < segment.Length; i++)
        {
            if (segment[i] != '%')
            {
                bytes.AddRange(Encoding.UTF8.GetBytes(segment[i].ToString()));
                continue;
            }
            if (i + 2 >= segment.Length
                || !byte.TryParse(segment.AsSpan(i + 1, 2), System.Globalization.NumberStyles.AllowHexSpecifier, null, out var b))
            {
                return null;
            }
            bytes.Add(b);
            i += 2;
        }
        try
        {
            return StrictUtf8.GetString(bytes.ToArray());
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }
}
