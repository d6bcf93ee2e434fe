using System.Text;

namespace Vessmar.Data;

/// <summary>
/// The one rule for a song key. A key names the song's files on the content host and in the game's cache
/// ("key.bin", "key.mp3") and is put into paths verbatim, so it must be a plain file name on every system:
/// not empty, not made of dots and blanks only (".", ".."), without '/', '\', ':' or control characters,
/// valid Unicode, and short enough that the cache's temporary names still fit a file name.
/// </summary>
public static class SongKey
{
    /// <summary>The longest key in UTF-8 bytes: "key.mp3" plus a temporary suffix stays within 255.</summary>
    public const int MaxBytes = 200;

    private const int MaxNameBytes = 255;
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    /// <summary>True when <paramref name="key"/> may name a song.</summary>
    public static bool IsValid(string? key) => Problem(key) is null;

    /// <summary>Why <paramref name="key"/> cannot name a song, in words for the player, or null when it can.</summary>
    public static string? Problem(string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            return "Please enter the song's key";
        }
        if (!IsPlainName(key, MaxBytes))
        {
            return IsPlainName(key, int.MaxValue)
                ? $"The key is too long (at most {MaxBytes} bytes)"
                : "The key must be a plain file name (no /, \\, : or control characters, not only dots)";
        }
        return null;
    }

    /// <summary>
    /// The same rule for any file name that a host or a cache holds ("key.bin"): what a valid key with its
    /// extension always passes.
    /// </summary>
    public static bool IsPlainName(string? name) => IsPlainName(name, MaxNameBytes);

    private static bool IsPlainName(string? name, int maxBytes)
    {
        if (string.IsNullOrEmpty(name) || name.Trim('.', ' ').Length == 0)
        {
            return false;
        }
        foreach (var c in name)
        {
            // ':' names drives and alternate streams on Windows.
            if (c is '/' or '\\' or ':' || char.IsControl(c))
            {
                return false;
            }
        }
        var bytes = ByteCount(name);
        return bytes >= 0 && bytes <= maxBytes;
    }

    // -1 for text that is not valid Unicode (a lone surrogate cannot be a file name or a URL segment).
    private static int ByteCount(string text)
    {
        try
        {
            return StrictUtf8.GetByteCount(text);
        }
        catch (EncoderFallbackException)
        {
            return -1;
        }
    }
}
