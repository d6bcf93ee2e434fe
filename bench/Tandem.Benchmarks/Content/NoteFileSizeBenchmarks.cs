using BenchmarkDotNet.Attributes;
using Vessmar.Content;
using Vessmar.Data;

namespace Tandem.Benchmarks.Content;

/// <summary>The whole note-file path across file sizes: the cost should grow in step with the size.</summary>
[MemoryDiagnoser]
public class NoteFileSizeBenchmarks
{
    private byte[] _noteFile = [];

    [Params(256, 1024, 4096)]
    public int KiB { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        BenchKey.Configure();
        _noteFile = CryptoHelper.EnCryptContentFile(LargeMidi.Build(KiB * 1024));
    }

    [Benchmark]
    public int LoadFileContent()
    {
        var count = 0;
        NoteGeneration.LoadFileContent(_noteFile, Difficulty.Easy, notes => count = notes.Count, null);
        return count;
    }
}
