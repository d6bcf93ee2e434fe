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
/// sequence with a circle trigger and a trail, on the headless platform. Objects lap small squares from
/// their places on a grid that grows with their number at a constant density (40 x 25 places for 1,000),
/// in one of four phases by column, so contacts keep beginning and ending in the same pattern at every
/// size and trails stay full. The same frame without the triggers tells their share.
/// </summary>
[MemoryDiagnoser]
[MedianColumn, MinColumn, MaxColumn]
[SimpleJob(warmupCount: 3, iterationCount: 15, invocationCount: InvocationsPerIteration)]
public class EngineFrameBenchmark
{
    private const int InvocationsPerIteration = 512;
    private const float Spacing = 0.25f;
    private const float LapSide = 1f;
    private const double SecondsPerSide = 0.5;

    // A sequence cannot loop without allocating new tweens, so each one's tween runs enough laps to outlast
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

    /// <summary>Whether each object has its trigger; without, the frame shows what the rest of it costs.</summary>
    [Params(true, false)]
    public bool Triggers { get; set; } = true;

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
            if (Triggers)
            {
                obj.AddComponent<CircleCollider>().Radius = 0.1f;
            }
            var trail = obj.AddComponent<TrailRenderer>();
            trail.Time = 0.5f;
            obj.AddComponent<ContactCounter>().Tally = _tally;
            // The place on the lap is worked out from the tween's value (sides gone round), not read off a
            // path of points: a path of all the laps would be 14 KB an object, 144 MB at 10,000, measuring
            // the memory that fixture takes rather than the engine.
            var transform = obj.Transform;
            var phase = i % Columns % 4;
            var sequence = new Sequence(obj).Append(obj.ValueTo(0, Laps * 4, Laps * 4 * SecondsPerSide,
                sides => transform.LocalPosition = LapPoint(home, phase, sides)).SetEase(Ease.Linear));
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
        if (Triggers && contacts == 0)
        {
            throw new InvalidOperationException("No trigger contacts began: the scene does not exercise the triggers.");
        }
    }

    // the place `sides` sides round a square lap from `home`, starting at corner `phase`, so neighbours cross
    private static Vector3 LapPoint(Vector3 home, int phase, float sides)
    {
        var side = (int)sides;
        return Vector3.Lerp(Corner(home, side + phase), Corner(home, side + phase + 1), sides - side);
    }

    private static Vector3 Corner(Vector3 home, int corner) => (corner % 4) switch
    {
        0 => home,
        1 => home + new Vector3(LapSide, 0, 0),
        2 => home + new Vector3(LapSide, LapSide, 0),
        _ => home + new Vector3(0, LapSide, 0),
    };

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
