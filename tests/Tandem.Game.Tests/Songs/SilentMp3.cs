namespace Tandem.Game.Tests.Songs;

/// <summary>MP3 bytes made of empty frames: enough for the silent device to read a length.</summary>
internal static class SilentMp3
{
    // MPEG-1 Layer III, 128 kbit/s, 44.1 kHz, no padding: 144 * 128000 / 44100 = 417 bytes a frame,
    // 1152 samples (about 26 ms) each.
    private const int FrameLength = 417;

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
}
