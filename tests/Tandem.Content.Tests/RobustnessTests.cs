using Tandem.Content.Tests.Support;
using Vessmar.Data;
using Xunit.Abstractions;

namespace Tandem.Content.Tests;

/// <summary>
/// Seeded damaged and random inputs: each loads or fails as one load failure, and none may hang or
/// allocate out of proportion to its size.
/// </summary>
public class RobustnessTests(ITestOutputHelper output)
{
    /// <summary>
    /// Every event takes at least two input bytes and costs under 100 bytes (the event, its places
    /// in the lists and in the merge, slots for the few kinds that keep them); texts cost two bytes
    /// a character. So allocation stays under about 50 bytes per input byte, whatever the input
    /// says about its own size.
    /// </summary>
    private const long BytesPerInputByte = 64;
    private const long FixedAllowance = 256 * 1024;

    /// <summary>Only a hang could take this long; it is not a speed limit.</summary>
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(30);

    [Fact]
    public void Damaged_and_random_inputs_load_or_fail_as_one_load_failure()
    {
        var random = new Random(20261222);
        var seeds = Corpus.Files.Select(File.ReadAllBytes).Concat(FixtureSeeds()).ToArray();
        var cases = 0;
        var loaded = 0;
        double worstRatio = 0;

        foreach (var input in Inputs(random, seeds))
        {
            var outcome = Run(input);
            cases++;
            Assert.True(outcome.Failure is null || IsLoadFailure(outcome.Failure), $"case {cases}: {outcome.Failure}");
            Assert.True(outcome.Allocated <= BytesPerInputByte * input.Length + FixedAllowance,
                $"case {cases}: {outcome.Allocated} bytes allocated for {input.Length} input bytes");
            loaded += outcome.Failure is null ? 1 : 0;
            worstRatio = Math.Max(worstRatio, (double)(outcome.Allocated - FixedAllowance) / Math.Max(1, input.Length));
        }

        output.WriteLine($"{cases} cases, {loaded} loaded, worst allocation {worstRatio:F1} bytes per input byte over the allowance");
        Assert.True(cases >= 3000);
        Assert.InRange(loaded, 1, cases - 1);
    }

    private static bool IsLoadFailure(Exception failure) =>
        failure is InvalidDataException { Message: "Midi Failed to Load!", InnerException: not null };

    private static (Exception? Failure, long Allocated) Run(byte[] input)
    {
        var task = Task.Run(() =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Exception? failure = null;
            try
            {
                // Reads, merges and pairs: the whole path after decryption.
                new ContentNoteGenerator().GenerateNotes(input, Difficulty.Easy, null, null, null);
            }
            catch (Exception e)
            {
                failure = e;
            }

            return (failure, GC.GetAllocatedBytesForCurrentThread() - before);
        });
        Assert.True(task.Wait(HangGuard), $"an input of {input.Length} bytes did not finish");
        return task.Result;
    }

    private static IEnumerable<byte[]> Inputs(Random random, byte[][] seeds)
    {
        for (var i = 0; i < 4000; i++)
        {
            var seed = seeds[random.Next(seeds.Length)];
            yield return (i % 8) switch
            {
                0 => seed[..random.Next(seed.Length + 1)],
                1 => FlipBits(random, seed, random.Next(1, 9)),
                2 => OversizeLength(random, seed),
                3 => DeepRunningStatus(random),
                4 => [.. Smf.Header(random.Next(4), random.Next(1, 4), random.Next(1, 0x10000)), .. RandomBytes(random, random.Next(4096))],
                5 => [.. Smf.Header(1, 1, 96), .. Smf.Track(RandomBytes(random, random.Next(4096)))],
                6 => Splice(random, seed),
                _ => RandomBytes(random, random.Next(64)),
            };
        }
    }

    private static byte[] FlipBits(Random random, byte[] seed, int flips)
    {
        var copy = seed.ToArray();
        for (var i = 0; i < flips && copy.Length > 0; i++)
        {
            copy[random.Next(copy.Length)] ^= (byte)(1 << random.Next(8));
        }

        return copy;
    }

    /// <summary>Sets a track's length, or the header's track count, far beyond the input.</summary>
    private static byte[] OversizeLength(Random random, byte[] seed)
    {
        var copy = seed.ToArray();
        var chunks = Enumerable.Range(0, Math.Max(0, copy.Length - 8)).Where(i => copy.AsSpan(i, 4).SequenceEqual("MTrk"u8)).ToList();
        if (chunks.Count == 0 || random.Next(4) == 0)
        {
            copy[10] = (byte)random.Next(0x80);
            copy[11] = (byte)random.Next(256);
            return copy;
        }

        var at = chunks[random.Next(chunks.Count)] + 4;
        var length = random.Next(2) == 0 ? int.MaxValue : random.Next(copy.Length, int.MaxValue);
        copy[at] = (byte)(length >> 24);
        copy[at + 1] = (byte)(length >> 16);
        copy[at + 2] = (byte)(length >> 8);
        copy[at + 3] = (byte)length;
        return copy;
    }

    /// <summary>One status byte followed by tens of thousands of data bytes.</summary>
    private static byte[] DeepRunningStatus(Random random)
    {
        var status = (byte)(0x80 | (random.Next(7) << 4) | random.Next(16));
        var data = RandomBytes(random, random.Next(1000, 60000)).Select(b => (byte)(b & 0x7F));
        return Smf.File(0, 96, [0x00, status, .. data]);
    }

    private static byte[] Splice(Random random, byte[] seed)
    {
        var at = random.Next(seed.Length + 1);
        return [.. seed[..at], .. RandomBytes(random, random.Next(1, 32)), .. seed[at..]];
    }

    private static byte[] RandomBytes(Random random, int count)
    {
        var bytes = new byte[count];
        random.NextBytes(bytes);
        return bytes;
    }

    private static IEnumerable<byte[]> FixtureSeeds()
    {
        yield return Smf.File(1, 96, [.. Smf.Tempo(500000), 0x00, 0xFF, 0x03, 0x02, 0x41, 0x42, .. Smf.EndOfTrack], Smf.Note(0, 72, 200));
        yield return Smf.File(0, 480, [0x00, 0xF0, 0x03, 0x7E, 0x09, 0xF7, 0x00, 0xC9, 0x07, 0x00, 0xE0, 0x00, 0x40, .. Smf.Note(5, 60, 90)]);
    }
}
