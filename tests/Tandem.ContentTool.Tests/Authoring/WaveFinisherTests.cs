/*
 * Feeds generated 16-bit mono samples to WaveFinisher.Finish, which rewrites the file in place,
 * and inspects the samples that remain. Wave builds the input with a 44-byte header, and Read
 * expects the finished file to keep that layout. Each test instance works on a temporary path of
 * its own, which Dispose deletes.
 */
using System.Buffers.Binary;
using Tandem.ContentTool.Authoring;

namespace Tandem.ContentTool.Tests.Authoring;

public sealed class WaveFinisherTests : IDisposable
{
    /// <summary>
    /// Frames per second; with one channel a frame is one sample, so n * Rate is n seconds.
    /// </summary>
    private const int Rate = 8000;
    private readonly string _path = Path.Combine(Path.GetTempPath(), $"tandem-wave-{Guid.NewGuid():N}.wav");

    public void Dispose() => File.Delete(_path);

    [Fact]
    public void CutsTheSilentTailKeepsTheStartAndLimitsThePeak()
    {
        // One second of silence, one second of a loud tone, then five seconds of silence.
        var samples = new short[7 * Rate];
        for (var i = Rate; i < 2 * Rate; i++)
        {
            samples[i] = (short)(30000 * Math.Sin(i * 2 * Math.PI * 440 / Rate));
        }

        File.WriteAllBytes(_path, Wave(samples));

        // A sine with an RMS of 0.5 would peak near 0.71, so the ceiling decides the gain here:
        // 0.5 of 32768 is the 16384 checked below.
        WaveFinisher.Finish(_path, targetRms: 0.5, peakCeiling: 0.5);

        var finished = Read(File.ReadAllBytes(_path));
        // Silence and tone take 16000 samples and must survive; up to a second of the five-second
        // tail may stay.
        Assert.InRange(finished.Length, 2 * Rate, 3 * Rate);
        Assert.All(finished.Take(Rate), s => Assert.Equal(0, s));
        // The cast to int matters, as Math.Abs throws for the lowest short.
        Assert.InRange(finished.Max(s => Math.Abs((int)s)), 15000, 16384);
    }

    [Fact]
    public void TakesOnlyTheGivenFramesOffTheStart()
    {
        var samples = new short[2 * Rate];
        samples[Rate] = 20000;
        samples[Rate + 1] = -20000;
        File.WriteAllBytes(_path, Wave(samples));

        WaveFinisher.Finish(_path, targetRms: 1, peakCeiling: 0.9, skipFrames: 100);

        var finished = Read(File.ReadAllBytes(_path));
        // The first loud sample moves from 8000 to 7900, so the rest of the leading silence is
        // kept.
        Assert.Equal(Rate - 100, Array.FindIndex(finished, s => s != 0));
    }

    private static byte[] Wave(short[] samples)
    {
        var bytes = new byte[44 + (samples.Length * 2)];
        "RIFF"u8.CopyTo(bytes);
        // The RIFF size leaves out its own eight-byte chunk header.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);           // PCM
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), 1);           // mono
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), Rate);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), Rate * 2);    // bytes per second
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), 2);           // bytes per frame
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 16);          // bits per sample
        "data"u8.CopyTo(bytes.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), samples.Length * 2);
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(44 + (2 * i)), samples[i]);
        }

        return bytes;
    }

    private static short[] Read(byte[] bytes)
    {
        var length = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40));
        // Catches a file that was shortened without its data size being updated.
        Assert.Equal(bytes.Length - 44, length);
        return Enumerable.Range(0, length / 2).Select(i => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + (2 * i)))).ToArray();
    }
}
