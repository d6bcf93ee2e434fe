namespace Tandem.Engine.Audio;

/// <summary>
/// Finds an MP3's length by walking its frame headers (after any ID3v2 tag). A leading Xing / Info / VBRI
/// frame carries no audio and is not counted; its LAME extension's encoder delay and padding are taken off,
/// so an encoder's file reports the length of the audio it was given.
/// </summary>
public static class Mp3Info
{
    private static readonly int[] _v1L3 = { 0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320 };
    private static readonly int[] _v1L2 = { 0, 32, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 384 };
    private static readonly int[] _v1L1 = { 0, 32, 64, 96, 128, 160, 192, 224, 256, 288, 320, 352, 384, 416, 448 };
    private static readonly int[] _v2L1 = { 0, 32, 48, 56, 64, 80, 96, 112, 128, 144, 160, 176, 192, 224, 256 };
    private static readonly int[] _v2L23 = { 0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160 };
    private static readonly int[] _rates = { 44100, 48000, 32000 };

    /// <summary>Length in seconds, or null when no frame sequence (or no audio in it) is found.</summary>
    public static double? TryGetLength(ReadOnlySpan<byte> data)
    {
        var pos = SkipId3(data);
        double seconds = 0;
        double trimmed = 0;
        var frames = 0;
        var first = true;
        while (pos + 4 <= data.Length)
        {
            if (!TryReadHeader(data.Slice(pos), out var length, out var samples, out var rate))
            {
                if (frames > 0 && pos + 3 <= data.Length && data[pos] == (byte)'T' && data[pos + 1] == (byte)'A'
                    && data[pos + 2] == (byte)'G')
                {
                    break; // ID3v1 trailer
                }
                pos++;
                continue;
            }
            // a lone sync pattern in junk is not a frame: until audio is found, the next header (or the
            // exact end of the data, or an ID3v1 trailer) must follow
            if (frames == 0 && !IsFollowed(data, pos + length))
            {
                pos++;
                continue;
            }
            var frame = data.Slice(pos, Math.Min(length, data.Length - pos));
            pos += length;
            if (first)
            {
                first = false;
                if (Mp3TagFrame.IsTagFrame(frame, out var trimmedSamples))
                {
                    trimmed = trimmedSamples / (double)rate;
                    continue;
                }
            }
            seconds += samples / (double)rate;
            frames++;
        }
        return frames > 0 && seconds > trimmed ? seconds - trimmed : null;
    }

    private static bool IsFollowed(ReadOnlySpan<byte> data, int next)
    {
        if (next == data.Length)
        {
            return true;
        }
        if (next + 4 <= data.Length && TryReadHeader(data.Slice(next), out _, out _, out _))
        {
            return true;
        }
        return next + 3 <= data.Length && data[next] == (byte)'T' && data[next + 1] == (byte)'A' && data[next + 2] == (byte)'G';
    }

    private static int SkipId3(ReadOnlySpan<byte> data)
    {
        if (data.Length >= 10 && data[0] == (byte)'I' && data[1] == (byte)'D' && data[2] == (byte)'3')
        {
            var size = (data[6] & 0x7F) << 21 | (data[7] & 0x7F) << 14 | (data[8] & 0x7F) << 7 | (data[9] & 0x7F);
            var footer = (data[5] & 0x10) != 0 ? 10 : 0;
            return 10 + size + footer;
        }
        return 0;
    }

    private static bool TryReadHeader(ReadOnlySpan<byte> h, out int length, out int samples, out int rate)
    {
        length = samples = rate = 0;
        if (h.Length < 4 || h[0] != 0xFF || (h[1] & 0xE0) != 0xE0)
        {
            return false;
        }
        var version = (h[1] >> 3) & 3; // 0: 2.5, 2: 2, 3: 1
        var layer = (h[1] >> 1) & 3; // 1: III, 2: II, 3: I
        var bitrateIndex = h[2] >> 4;
        var rateIndex = (h[2] >> 2) & 3;
        var padding = (h[2] >> 1) & 1;
        if (version == 1 || layer == 0 || bitrateIndex is 0 or 15 || rateIndex == 3)
        {
            return false;
        }
        var mpeg1 = version == 3;
        var table = (mpeg1, layer) switch
        {
            (true, 1) => _v1L3,
            (true, 2) => _v1L2,
            (true, _) => _v1L1,
            (false, 3) => _v2L1,
            _ => _v2L23,
        };
        var bitrate = table[bitrateIndex] * 1000;
        rate = _rates[rateIndex] >> (version == 3 ? 0 : version == 2 ? 1 : 2);
        if (layer == 3)
        {
            samples = 384;
            length = (12 * bitrate / rate + padding) * 4;
        }
        else
        {
            samples = layer == 1 && !mpeg1 ? 576 : 1152;
            length = (layer == 1 && !mpeg1 ? 72 : 144) * bitrate / rate + padding;
        }
        return length > 4;
    }
}
