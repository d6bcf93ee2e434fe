namespace Tandem.Engine.Audio;

/// <summary>
/// The Xing / Info / VBRI frame an encoder puts first: it carries stream facts, not audio. Its LAME
/// extension holds the encoder delay and padding (samples to drop at the start and end).
/// </summary>
internal static class Mp3TagFrame
{
    // The tag sits after the side information; the LAME extension follows the Xing fields it announces.
    public static bool IsTagFrame(ReadOnlySpan<byte> frame, out int trimmed)
    {
        trimmed = 0;
        var mpeg1 = (frame[1] >> 3 & 3) == 3;
        var mono = frame[3] >> 6 == 3;
        var crc = (frame[1] & 1) == 0 ? 2 : 0;
        var at = 4 + crc + (mpeg1 ? (mono ? 17 : 32) : (mono ? 9 : 17));
        if (HasTag(frame, 36, "VBRI"))
        {
            return true;
        }
        if (!HasTag(frame, at, "Xing") && !HasTag(frame, at, "Info"))
        {
            return false;
        }
        if (at + 8 > frame.Length)
        {
            return true;
        }
        var flags = frame[at + 7];
        var lame = at + 8 + ((flags & 1) != 0 ? 4 : 0) + ((flags & 2) != 0 ? 4 : 0) + ((flags & 4) != 0 ? 100 : 0)
            + ((flags & 8) != 0 ? 4 : 0);
        if (lame + 24 <= frame.Length && (HasTag(frame, lame, "LAME") || HasTag(frame, lame, "Lavc") || HasTag(frame, lame, "Lavf")))
        {
            var delay = frame[lame + 21] << 4 | frame[lame + 22] >> 4;
            var padding = (frame[lame + 22] & 0x0F) << 8 | frame[lame + 23];
            trimmed = delay + padding;
        }
        return true;
    }

    private static bool HasTag(ReadOnlySpan<byte> frame, int at, string tag)
    {
        if (at + tag.Length > frame.Length)
        {
            return false;
        }
        for (var i = 0; i < tag.Length; i++)
        {
            if (frame[at + i] != tag[i])
            {
                return false;
            }
        }
        return true;
    }
}
