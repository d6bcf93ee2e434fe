namespace Tandem.Engine.Tests;

/// <summary>Builds MPEG audio byte streams in memory: valid frame headers with silent bodies.</summary>
public static class Mp3Bytes
{
    /// <summary>MPEG-1 Layer III, 128 kbit/s, 44.1 kHz frames: 417 bytes each, 1152 samples.</summary>
    public static byte[] Frames(int count, bool withId3 = false)
    {
        var data = new List<byte>();
        if (withId3)
        {
            // "ID3", version 3.0, no flags, syncsafe size 20, then 20 tag bytes
            data.AddRange(new byte[] { 0x49, 0x44, 0x33, 0x03, 0x00, 0x00, 0x00, 0x00, 0x00, 0x14 });
            data.AddRange(new byte[20]);
        }
        for (var i = 0; i < count; i++)
        {
            // 0xFFFB: sync, MPEG-1, Layer III, no CRC; 0x90: 128 kbit/s, 44.1 kHz, no padding; 0x00: stereo
            var frame = new byte[417];
            frame[0] = 0xFF;
            frame[1] = 0xFB;
            frame[2] = 0x90;
            frame[3] = 0x00;
            data.AddRange(frame);
        }
        return data.ToArray();
    }
}
