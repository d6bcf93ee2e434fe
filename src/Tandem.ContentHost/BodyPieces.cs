namespace Tandem.ContentHost;

/// <summary>
/// Sizes the pieces a body is sent in: about a second of what the client took last, so that a fast
/// client gets large pieces (few system calls) and a slow one small pieces (its progress shows up
/// in the data rate well within a window).
/// </summary>
internal static class BodyPieces
{
    public const long First = 256 * 1024;
    public const long Smallest = 16 * 1024;
    public const long Largest = 4 * 1024 * 1024;

    /// <summary>The next piece's size after <paramref name="bytes"/> went out in <paramref name="elapsed"/>.</summary>
    public static long Next(long bytes, TimeSpan elapsed)
    {
        var seconds = Math.Max(elapsed.TotalSeconds, 1e-6);
        return (long)Math.Clamp(bytes / seconds, Smallest, Largest);
    }
}
