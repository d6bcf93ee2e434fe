using BenchmarkDotNet.Attributes;
using NAudio.Midi;
using Vessmar.Content;
using Vessmar.Data;

namespace Tandem.Benchmarks.Content;

/// <summary>
/// The game's whole note-file path (decrypt, read, merge, generate) on a large file, against an
/// established MIDI reader's parse alone of the same plaintext.
/// </summary>
[MemoryDiagnoser]
public class NoteFileLoadBenchmarks
{
    private byte[] _plain = [];
    private byte[] _noteFile = [];

    [GlobalSetup]
    public void Setup()
    {
        BenchKey.Configure();
        _plain = LargeMidi.Build(2 * 1024 * 1024 + 64 * 1024);
        _noteFile = CryptoHelper.EnCryptContentFile(_plain);
        Console.WriteLine($"// plaintext {_plain.Length} bytes, note file {_noteFile.Length} bytes");
    }

    [Benchmark(Description = "LoadFileContent: decrypt+read+merge+generate (Easy)")]
    public int LoadFileContent()
    {
        var count = 0;
        NoteGeneration.LoadFileContent(_noteFile, Difficulty.Easy, notes => count = notes.Count, null);
        return count;
    }

    [Benchmark(Baseline = true, Description = "NAudio.Midi MidiFile parse only")]
    public int NAudioParse()
    {
        var file = new MidiFile(new MemoryStream(_plain, writable: false), false);
        return file.Events.Tracks;
    }
}
