namespace Tandem.Content.Tests.Support;

/// <summary>Builds Standard MIDI File bytes around hand-written track data.</summary>
internal static class Smf
{
    public static byte[] File(int format, int division, params byte[][] tracks) =>
        [.. Header(format, tracks.Length, division), .. tracks.SelectMany(Track)];

    public static byte[] Header(int format, int trackCount, int division) =>
    [
        0x4D, 0x54, 0x68, 0x64,                         // "MThd"
        0x00, 0x00, 0x00, 0x06,                         // header length 6
        (byte)(format >> 8), (byte)format,              // format
        (byte)(trackCount >> 8), (byte)trackCount,      // track count
        (byte)(division >> 8), (byte)division,          // division
    ];

    public static byte[] Track(byte[] data) => TrackWithLength(data, data.Length);

    public static byte[] TrackWithLength(byte[] data, int declaredLength) =>
    [
        0x4D, 0x54, 0x72, 0x6B,                         // "MTrk"
        (byte)(declaredLength >> 24), (byte)(declaredLength >> 16),
        (byte)(declaredLength >> 8), (byte)declaredLength, // length, big-endian
        .. data,
    ];

    /// <summary>A delta time as a variable-length number.</summary>
    public static byte[] Vlq(uint value)
    {
        var bytes = new List<byte> { (byte)(value & 0x7F) };
        while ((value >>= 7) != 0)
        {
            bytes.Insert(0, (byte)(0x80 | (value & 0x7F)));
        }

        return bytes.ToArray();
    }

    /// <summary>Note-on at <paramref name="delta"/> and its note-off (note-on of velocity 0) <paramref name="length"/> ticks later.</summary>
    public static byte[] Note(uint delta, byte pitch, uint length) =>
        [.. Vlq(delta), 0x90, pitch, 0x64, .. Vlq(length), 0x90, pitch, 0x00];

    public static byte[] EndOfTrack => [0x00, 0xFF, 0x2F, 0x00];

    /// <summary>A tempo meta event at delta 0.</summary>
    public static byte[] Tempo(uint microsecondsPerQuarter) =>
        [0x00, 0xFF, 0x51, 0x03, (byte)(microsecondsPerQuarter >> 16), (byte)(microsecondsPerQuarter >> 8), (byte)microsecondsPerQuarter];
}
