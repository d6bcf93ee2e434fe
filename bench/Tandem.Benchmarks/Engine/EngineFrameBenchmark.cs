using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tandem.Engine.Core;
using Tandem.Engine.Drawing;
using Tandem.Engine.Hosting;
using Tandem.Engine.Physics;
using Tandem.Engine.Tweens;

namespace Tandem.Benchmarks.Engine;

/// <summary>
/// One engine frame at 60 frames a second with 100, 1,000 or 10,000 live objects, each moving along a tween
/// sequence with a circle trigger and a trail, on the headless platform. Objects lap small squares around
/// their places on a grid that grows with their number at a constant density (40 x 25 places for 1,000),
/// with different phases, so contacts keep beginning and ending and trails stay full.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15, invocationCount: InvocationsPerIteration)]
public class EngineFrameBenchmark
{
    private const int InvocationsPerIteration = 512;
    private const float Spacing = 0.25f;
    private const float LapSide = 1f;
    private const double SecondsPerSide = 0.5;

    // A sequence cannot loop without allocating new tweens, so each path holds enough laps to outlast
    // the whole run (about 160 s of engine time with the job above); cleanup checks that none ended.
    private const int Laps = 300;

    private readonly List<Sequence> _sequences = new();
    private readonly Tally _tally = new();
    private DiscardingRenderer? _renderer;
    private HeadlessPlatform? _platform;
    private World? _world;

    /// <summary>Whether the frame also builds its draw calls (for a renderer that discards them).</summary>
    [Params(false, true)]
    public bool Draw { get; set; }

    /// <summary>How many objects live in the frame.</summary>
    [Params(100, 1000, 10000)]
    public int Objects { get; set; } = 1000;

    // the places' grid keeps the shape of 40 x 25 for any count
    private int Columns => (int)Math.Round(Math.Sqrt(Objects * 1.6));

    [GlobalSetup]
    public void Setup()
    {
        _platform = new HeadlessPlatform { DeltaTime = 1.0 / 60.0 };
        _world = new World(_platform);
        if (Draw)
        {
            _renderer = new DiscardingRenderer();
            _platform.Renderer = _renderer;
        }
        for (var i = 0; i < Objects; i++)
        {
            var home = new Vector3(i % Columns * Spacing - 5, i / Columns * Spacing - 3, 0);
            var obj = _world.CreateObject("note");
            obj.Transform.LocalPosition = home;
            obj.AddComponent<CircleCollider>().Radius = 0.1f;
            var trail = obj.AddComponent<TrailRenderer>();
            trail.Time = 0.5f;
            obj.AddComponent<ContactCounter>().Tally = _tally;
            var path = SquareLaps(home, i % 4);
            var sequence = new Sequence(obj)
                .Append(obj.Transform.LocalPath(path, Laps * 4 * SecondsPerSide).SetEase(Ease.Linear));
            _sequences.Add(sequence);
        }
        // trails fill their lifetime and every buffer reaches its steady size
        _world.StepSeconds(2);
        _tally.Contacts = 0;
    }

    [Benchmark]
    public void Frame() => _world!.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        var ended = _sequences.Count(s => !s.IsActive);
        var contacts = _tally.Contacts;
        var engineSeconds = _world!.Time.Time;
        _world.Dispose();
        try
        {
            Directory.Delete(_platform!.DataPath!, true);
        }
        catch (IOException)
        {
        }
        Console.WriteLine($"// {Objects} objects, {engineSeconds:0} s of engine time, {contacts} contacts begun after set-up");
        if (ended > 0)
        {
            throw new InvalidOperationException($"{ended} sequences ended during the run; raise {nameof(Laps)}.");
        }
        if (contacts == 0)
        {
            throw new InvalidOperationException("No trigger contacts began: the scene does not exercise the triggers.");
        }
    }

    // corners of a square lap starting at one of its four corners, so neighbours cross each other
    private static Vector3[] SquareLaps(Vector3 home, int phase)
    {
        var corners = new[]
        {
            home,
            home + new Vector3(LapSide, 0, 0),
            home + new Vector3(LapSide, LapSide, 0),
            home + new Vector3(0, LapSide, 0),
        };
        var path = new Vector3[Laps * 4 + 1];
        for (var i = 0; i < path.Length; i++)
        {
            path[i] = corners[(i + phase) % 4];
        }
        return path;
    }

    private sealed class Tally
    {
        public long Contacts;
    }

    private sealed class ContactCounter : Component
    {
        public Tally? Tally { get; set; }

        protected override void OnTriggerEnter(CircleCollider other) => Tally!.Contacts++;
    }
}
