namespace Tandem.Game.Tests.Support;

/// <summary>Writes an MP3 of silent frames, so a test chooses its song's length.</summary>
public static class SilentMp3
{
    // MPEG-1 Layer III, no CRC, 128 kbit/s, 44.1 kHz, no padding, stereo: 417-byte frames of 1152 samples.
    private static readonly byte[] _header = [0xFF, 0xFB, 0x90, 0x00];
    private const int FrameLength = 417;
    private const double FrameSeconds = 1152.0 / 44100.0;

    /// <summary>Writes at least <paramref name="seconds"/> of silence to <paramref name="path"/>.</summary>
    public static void Write(string path, double seconds)
    {
        var frames = (int)Math.Ceiling(seconds / FrameSeconds);
        var bytes = new byte[frames * FrameLength];
        for (var i = 0; i < frames; i++)
        {
            _header.CopyTo(bytes, i * FrameLength);
        }

        File.WriteAllBytes(path, bytes);
    }
}
