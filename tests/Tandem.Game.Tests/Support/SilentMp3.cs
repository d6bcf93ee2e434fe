namespace Tandem.Game.Tests.Support;

/// <summary>MP3 bytes made of silent frames, so a test chooses its song's length.</summary>
public static class SilentMp3
{
    // MPEG-1 Layer III, 128 kbit/s, 44.1 kHz, no padding: 144 * 128000 / 44100 = 417 bytes a frame,
    // 1152 samples (about 26 ms) each.
    private const int FrameLength = 417;
    private const double FrameSeconds = 1152.0 / 44100.0;

    public static byte[] Frames(int count)
    {
        var bytes = new byte[count * FrameLength];
        for (var i = 0; i < count; i++)
        {
            var frame = bytes.AsSpan(i * FrameLength);
            frame[0] = 0xFF; // frame sync
            frame[1] = 0xFB; // sync, MPEG-1, Layer III, no CRC
            frame[2] = 0x90; // bitrate index 9 (128 kbit/s), 44.1 kHz, no padding
            frame[3] = 0x00; // stereo, no emphasis
        }

        return bytes;
    }

    /// <summary>At least <paramref name="seconds"/> of silence.</summary>
    public static byte[] Lasting(double seconds) => Frames((int)Math.Ceiling(seconds / FrameSeconds));

    /// <summary>Writes at least <paramref name="seconds"/> of silence to <paramref name="path"/>.</summary>
    public static void Write(string path, double seconds) => File.WriteAllBytes(path, Lasting(seconds));
}
