/*
 * Encodes four samples with WavFile.Encode and checks the resulting bytes, field by field, against
 * the 44-byte little-endian RIFF header and the sample data that follows it.
 */
using System.Buffers.Binary;
using Tandem.Engine.Audio;

namespace Tandem.Engine.Tests;

public class WavFileTests
{
    [Fact]
    public void Samples_become_a_mono_16_bit_pcm_file_clipped_to_full_scale()
    {
        var wav = WavFile.Encode([0f, 0.5f, -1f, 2f], 22050);
        var s = wav.AsSpan();

        Assert.Equal(44 + 8, wav.Length);
        Assert.True(s[..4].SequenceEqual("RIFF"u8) && s[8..16].SequenceEqual("WAVEfmt "u8) && s[36..40].SequenceEqual("data"u8));
        // The RIFF size leaves out the tag and the size field itself, hence the 8.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(s[4..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(s[20..])); // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(s[22..])); // mono
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(s[24..]));
        // Bytes per second: 22050 samples of 2 bytes each.
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(s[28..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(s[34..]));
        Assert.Equal(8, BinaryPrimitives.ReadInt32LittleEndian(s[40..]));
        // Full scale is 32767 both ways, so -1 gives -32767. 0.5 gives 16383.5, rounded to 16384,
        // and 2 is clipped.
        short[] samples = [0, 16384, -32767, 32767];
        for (var i = 0; i < samples.Length; i++)
        {
            Assert.Equal(samples[i], BinaryPrimitives.ReadInt16LittleEndian(s[(44 + 2 * i)..]));
        }
    }
}
