using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tandem.Benchmarks.Engine;
using Tandem.Desktop.Platform;
using Tandem.Engine.Core;
using Tandem.Engine.Hosting;
using Tandem.Engine.Storage;
using Tandem.Game.Common;
using Tandem.Game.Gameplay;
using Tandem.Game.Scenes;
using Tandem.Game.Songs;
using Vessmar.Content;

namespace Tandem.Benchmarks.Game;

/// <summary>
/// One drawn frame's worth of headless updates of the PlayCircleOverlap scene with 200, 1,000 or 4,000 notes
/// travelling at play speed, half of them hold notes drawing trails: the world updates at the desktop's rate
/// (a thousand frames a second, a fixed step each) and draws 60 times a second, so a drawn frame is the 16
/// or 17 updates from one drawn frame to the next. The notes run on a path that laps each circle many
/// times, so they stay on screen for the whole run and the measured frames launch nothing. With
/// <see cref="Draw"/> the drawn frame also builds its draw calls. The trigger step alone is measured on
/// the same play.
/// </summary>
[MemoryDiagnoser]
[MedianColumn, MinColumn, MaxColumn]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 500)]
public class PlayFrameBenchmark
{
    private const float Travel = 400f;
    private const int Laps = 200;
    private const int DrawRate = 60;
    private const int TriggerStepsPerInvoke = 20;

    private HeadlessPlatform _platform = null!;
    private World _world = null!;

    /// <summary>How many notes are on screen.</summary>
    [Params(200, 1000, 4000)]
    public int NoteCount { get; set; } = 200;

    /// <summary>Whether the drawn frame also builds its draw calls (for a renderer that discards them).</summary>
    [Params(false, true)]
    public bool Draw { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _platform = HeadlessPlatform.Decoupled(RaylibPlatform.UpdateRate, DrawRate,
            resourcesPath: Path.Combine(AppContext.BaseDirectory, "resources"));
        if (Draw)
        {
            _platform.Renderer = new DiscardingRenderer();
        }
        _world = new World(_platform, 1.0 / RaylibPlatform.UpdateRate);
        GameServices.Connect(_world);
        PlayScenes.Register(_world.Scenes);

        GameStore.SongToPlay = LongSilentSong(_world, Travel * 4);
        _world.Scenes.LoadSceneAsync(nameof(PlaySceneType.PlayCircleOverlap));
        if (!_world.StepUntil(() => GameManager.Instance.Exists() && GameManager.Instance!._gameState == GameState.Playing, 5))
        {
            throw new InvalidOperationException("The play did not begin");
        }

        var blue = GameManager.Instance!._noteSpawnerBlue;
        var red = GameManager.Instance._noteSpawnerRed;
        blue.AllPoints = Lapped(blue.AllPoints);
        red.AllPoints = Lapped(red.AllPoints);
        for (var i = 0; i < NoteCount; i++)
        {
            var spawner = i % 2 == 0 ? blue : red;
            spawner.Spawn(i, Travel, i % 4 < 2 ? 2f : 0.1f);
            _world.Step();
        }

        // Long enough for every trail to reach its full length and its buffers their size.
        _world.StepSeconds(3);

        var notes = _world.Objects.Select(o => o.GetComponent<MusicNote>()).Where(n => n is not null).ToList();
        var drawnTrails = notes.Count(n => n!.IsHold && n._trailRenderer.PointCount > 60);
        if (notes.Count != NoteCount || drawnTrails != NoteCount / 2)
        {
            throw new InvalidOperationException($"{notes.Count} notes with {drawnTrails} drawn trails on screen");
        }
    }

    [Benchmark]
    public void PlayFrame()
    {
        do
        {
            _world.Step();
        }
        while (!_platform.DrawsThisFrame);
    }

    /// <summary>One trigger step of the same play, alone: what each of a drawn frame's updates pays for its contacts.</summary>
    [Benchmark(OperationsPerInvoke = TriggerStepsPerInvoke)]
    public void TriggerStep()
    {
        for (var i = 0; i < TriggerStepsPerInvoke; i++)
        {
            _world.Triggers.Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var folder = _world.DataFolder.Path;
        _world.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    // The same circle, lap after lap, so a note keeps the scene's on-screen speed for minutes.
    private static Vector3[] Lapped(Vector3[] lap)
    {
        var points = new Vector3[(lap.Length - 1) * Laps + 1];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = lap[i % (lap.Length - 1)];
        }

        return points;
    }

    internal static SongLocal LongSilentSong(World world, double seconds)
    {
        Directory.CreateDirectory(world.DataFolder.Path);
        var audio = world.DataFolder.Combine("bench.source.mp3");

        // MPEG-1 Layer III frames of silence: 417 bytes, 1152 samples at 44.1 kHz each.
        var frames = (int)Math.Ceiling(seconds * 44100 / 1152);
        var mp3 = new byte[frames * 417];
        for (var i = 0; i < frames; i++)
        {
            mp3[i * 417] = 0xFF;
            mp3[(i * 417) + 1] = 0xFB;
            mp3[(i * 417) + 2] = 0x90;
        }

        File.WriteAllBytes(audio, mp3);

        // A chart whose one note (pitch 72 at 1,500 s; 1,024 ticks a second at the default tempo) comes
        // long after the run, since a play refuses a chart without notes.
        byte[] midi =
        [
            .."MThd"u8, 0, 0, 0, 6, 0, 1, 0, 2, 0x02, 0x00,
            .."MTrk"u8, 0, 0, 0, 4, 0x00, 0xFF, 0x2F, 0x00,
            .."MTrk"u8, 0, 0, 0, 14, 0xDD, 0xE0, 0x00, 0x90, 72, 100, 0x30, 0x80, 72, 0, 0x00, 0xFF, 0x2F, 0x00,
        ];
        return new SongLocal
        {
            songKey = "bench",
            NotesAsset = new TextAsset("bench", CryptoHelper.EnCryptContentFile(midi)),
            Music = world.Audio.LoadMp3(audio),
        };
    }
}
