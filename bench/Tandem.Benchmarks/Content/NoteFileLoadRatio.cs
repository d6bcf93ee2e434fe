using System.Diagnostics;
using NAudio.Midi;
using Vessmar.Content;
using Vessmar.Data;

namespace Tandem.Benchmarks.Content;

/// <summary>
/// One line for the README: the game's whole note-file path against NAudio.Midi's parse alone of
/// the same plaintext, timed in alternation (so both see the same machine load), with the share
/// of the whole path's time spent paused for the collector.
/// </summary>
public static class NoteFileLoadRatio
{
    public const string Name = "note-load";

    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0]) : 40;
        BenchKey.Configure();
        var plain = LargeMidi.Build(2 * 1024 * 1024 + 64 * 1024);
        var noteFile = CryptoHelper.EnCryptContentFile(plain);
        var ours = new List<double>();
        var theirs = new List<double>();
        // The game loads one note file a play: the first load of a process is the one players wait for.
        var first = TimeSpan.Zero;
        void Load() => NoteGeneration.LoadFileContent(noteFile, Difficulty.Easy, notes => GC.KeepAlive(notes), null);
        for (var round = -5; round < rounds; round++)
        {
            var whole = Time(Load);
            first = round == -5 ? whole : first;
            var parse = Time(() => GC.KeepAlive(new MidiFile(new MemoryStream(plain, writable: false), false)));
            if (round >= 0)
            {
                ours.Add(whole.TotalMilliseconds);
                theirs.Add(parse.TotalMilliseconds);
            }
        }

        // The collector's share is taken over the whole path alone, so it pays for no garbage of the other reader.
        GC.Collect();
        var pausedBefore = GC.GetTotalPauseDuration();
        var spent = Time(() =>
        {
            for (var round = 0; round < rounds; round++)
            {
                Load();
            }
        });
        var paused = GC.GetTotalPauseDuration() - pausedBefore;
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        Load();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        Console.WriteLine($"// {plain.Length} bytes of MIDI, 16 tracks; medians of {rounds} rounds: whole load path {Median(ours):0.00} ms, NAudio parse {Median(theirs):0.00} ms");
        Console.WriteLine($"whole load path / NAudio parse: {Median(ours) / Median(theirs):0.000}");
        Console.WriteLine($"first load of the process: {first.TotalMilliseconds:0.0} ms");
        Console.WriteLine($"collector's share of the whole load path: {paused / spent:P1}; {allocated / 1024.0 / 1024:0.00} MB allocated a load");
        return 0;
    }

    private static TimeSpan Time(Action action)
    {
        var watch = Stopwatch.StartNew();
        action();
        return watch.Elapsed;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
