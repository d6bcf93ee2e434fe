/*
 * Rewrites a WAV file after rendering. ReadHeader locates the samples and checks their format;
 * Finish then drops the leading frames, finds where the sound dies away, measures level and peak
 * over the part it keeps, and applies one gain with a closing fade. Measuring has to follow
 * trimming, or the silent tail would pull the average down and raise the gain. The result replaces
 * the input file.
 */
using System.Buffers.Binary;

namespace Tandem.ContentTool.Authoring;

/// <summary>
/// Finishes a rendered 16-bit PCM WAV file in place: cuts the near-silent tail that reverb leaves (with a
/// short fade) and brings the song to a common loudness without letting its peaks clip. Only the given number
/// of frames is taken off the start (to make up for the MP3 coder's delay), so the audio stays in time with the chart.
/// </summary>
public static class WaveFinisher
{
    private const double SilenceLevel = 0.002;
    private const double KeptTailSeconds = 0.6;

    public static void Finish(string path, double targetRms = 0.12, double peakCeiling = 0.9, int skipFrames = 0)
    {
        var bytes = File.ReadAllBytes(path);
        var (channels, sampleRate, dataOffset, dataLength) = ReadHeader(bytes);
        // Counted in samples but always whole frames, so the channels keep their places; the cap
        // covers a file shorter than the skip.
        var skipped = Math.Min(dataLength / 2, skipFrames * channels);
        var samples = new short[(dataLength / 2) - skipped];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(dataOffset + (2 * (i + skipped))));
        }

        // The threshold is about 65.5 in 16-bit units, so 66 counts as sound. A silent file gives
        // -1, raised to 0.
        var last = Math.Max(0, Array.FindLastIndex(samples, s => Math.Abs(s / 32768.0) > SilenceLevel));
        var keepFrames = Math.Min(samples.Length / channels, (last / channels) + (int)(KeptTailSeconds * sampleRate));
        var kept = keepFrames * channels;
        double sum = 0;
        // Starting at 1 keeps the gain division below from dividing by zero on silence.
        var peak = 1.0;
        for (var i = 0; i < kept; i++)
        {
            sum += (double)samples[i] * samples[i];
            peak = Math.Max(peak, Math.Abs((double)samples[i]));
        }

        var rms = Math.Sqrt(sum / Math.Max(1, kept)) / 32768.0;
        // The smaller gain wins: an rms of 0.06 asks for 2.0, but a peak of 16384 allows only
        // 29491.2 / 16384 = 1.8, so loudness gives way to the ceiling.
        var gain = Math.Min(rms > 0 ? targetRms / rms : 1, peakCeiling * 32768.0 / peak);
        var fadeFrames = (int)(KeptTailSeconds * sampleRate);
        // Everything before the samples is copied as it was; chunks after them are not carried
        // over.
        var output = new byte[dataOffset + (kept * 2)];
        Array.Copy(bytes, output, dataOffset);
        for (var i = 0; i < kept; i++)
        {
            var framesLeft = keepFrames - (i / channels);
            // Works by frame, so all channels fade together, falling from 1 to 1 / fadeFrames on
            // the last frame.
            var fade = Math.Min(1.0, framesLeft / (double)fadeFrames);
            var value = Math.Clamp(Math.Round(samples[i] * gain * fade), short.MinValue, short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(output.AsSpan(dataOffset + (2 * i)), (short)value);
        }

        // The sizes copied with the header describe the old length. The RIFF size leaves out its
        // own first 8 bytes, and the data size sits in the 4 bytes before the samples.
        BinaryPrimitives.WriteInt32LittleEndian(output.AsSpan(4), output.Length - 8);
        BinaryPrimitives.WriteInt32LittleEndian(output.AsSpan(dataOffset - 4), kept * 2);
        File.WriteAllBytes(path, output);
    }

    private static (int Channels, int SampleRate, int DataOffset, int DataLength) ReadHeader(byte[] bytes)
    {
        if (bytes.Length < 12 || !bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("the rendered audio is not a WAV file");
        }

        int channels = 0, sampleRate = 0;
        var position = 12;
        // Chunks may come in any order or be unknown, so each is stepped over by its size. A data
        // chunk ahead of the format chunk is passed by, as its frame size is not known yet.
        while (position + 8 <= bytes.Length)
        {
            var id = bytes.AsSpan(position, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(position + 4));
            var body = position + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                var format = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(body));
                channels = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(body + 2));
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(body + 4));
                var bits = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(body + 14));
                if (format != 1 || bits != 16)
                {
                    throw new InvalidDataException("the rendered audio is not 16-bit PCM");
                }
            }
            else if (id.SequenceEqual("data"u8) && channels > 0)
            {
                // Limited to the bytes present and rounded down to whole frames: 1002 bytes of
                // stereo become 1000.
                return (channels, sampleRate, body, Math.Min(size, bytes.Length - body) / (2 * channels) * 2 * channels);
            }

            // RIFF pads a chunk of odd size with one byte that its size does not count.
            position = body + size + (size & 1);
        }

        throw new InvalidDataException("the rendered audio has no sound data");
    }
}
