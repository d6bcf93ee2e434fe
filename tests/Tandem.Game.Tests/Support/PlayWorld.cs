using Tandem.Engine.Core;
using Tandem.Engine.Hosting;
using Tandem.Engine.Storage;
using Tandem.Game.Chart;
using Tandem.Game.Common;
using Tandem.Game.Gameplay;
using Tandem.Game.Scenes;
using Tandem.Game.Songs;
using Vessmar.Content;

namespace Tandem.Game.Tests.Support;

/// <summary>
/// A world on the headless platform with the game's resources and its own data folder. Frames
/// and fixed steps both last 1/128 s by default, so engine times add up without rounding.
/// </summary>
public sealed class PlayWorld : IDisposable
{
    public const double DefaultStep = 1.0 / 128.0;

    /// <summary>The travel time every test play runs with, whatever the figure's own.</summary>
    public const float TravelDuration = 2f;

    private static int _songCounter;

    public PlayWorld(double frameSeconds = DefaultStep, double fixedSeconds = DefaultStep, bool mousePresent = true)
    {
        Platform = new HeadlessPlatform(resourcesPath: Path.Combine(AppContext.BaseDirectory, "resources"))
        {
            DeltaTime = frameSeconds,
        };
        Platform.ScriptedInput.MousePresent = mousePresent;

        World = new World(Platform, fixedSeconds);
        GameServices.Connect(World);
        PlayScenes.Register(World.Scenes);
    }

    public HeadlessPlatform Platform { get; }

    public World World { get; }

    public Engine.Input.ScriptedInput Input => Platform.ScriptedInput;

    public GameManager Manager => GameManager.Instance!;

    public string DataFolder => World.DataFolder.Path;

    /// <summary>A shipped-style song whose note file is <paramref name="chart"/> and whose audio lasts <paramref name="musicSeconds"/>.</summary>
    public SongLocal Song(MidiChart chart, double musicSeconds, string? key = null) =>
        Song(CryptoHelper.EnCryptContentFile(chart.Build()), musicSeconds, key);

    /// <summary>A song whose note file holds <paramref name="noteFileBytes"/> as they are.</summary>
    public SongLocal Song(byte[] noteFileBytes, double musicSeconds, string? key = null)
    {
        key ??= "test_song_" + Interlocked.Increment(ref _songCounter);
        var audioPath = Path.Combine(DataFolder, key + ".source.mp3");
        Directory.CreateDirectory(DataFolder);
        SilentMp3.Write(audioPath, musicSeconds);
        return new SongLocal
        {
            title = "Test",
            artist = "Tests",
            songKey = key,
            scene = PlaySceneType.PlayCircleOverlap,
            NotesAsset = new TextAsset(key, noteFileBytes),
            Music = World.Audio.LoadMp3(audioPath),
        };
    }

    /// <summary>
    /// Loads the play scene with <paramref name="song"/> and steps until the play has begun; the
    /// travel time is then set to <see cref="TravelDuration"/>, before any note can be due.
    /// </summary>
    public GameManager StartPlay(Song song, string scene = nameof(PlaySceneType.PlayCircleOverlap))
    {
        GameStore.SongToPlay = song;
        World.Scenes.LoadSceneAsync(scene);
        Assert.True(World.StepUntil(() => GameManager.Instance.Exists()
            && GameManager.Instance!._gameState == GameState.Playing, 5), "the play did not begin");
        Manager._defaultTravelDuration = TravelDuration;
        return Manager;
    }

    public float MusicTime => Manager._musicPlayer.Time;

    public Queue<ConvertedNote> Queue => NoteReader.Instance!.NoteSet;

    public IEnumerable<MusicNote> Notes => World.Objects
        .Select(o => o.GetComponent<MusicNote>())
        .Where(n => n is not null)!;

    public PlayerActivator Station(Polarity side) => World.Objects
        .Select(o => o.GetComponent<PlayerActivator>())
        .Single(a => a is not null && a._polarity == side)!;

    public void Step(int frames = 1) => World.StepFrames(frames);

    /// <summary>Steps until <paramref name="condition"/> holds; fails the test after <paramref name="maxSeconds"/>.</summary>
    public void StepUntil(Func<bool> condition, double maxSeconds = 40, string what = "the condition")
    {
        Assert.True(World.StepUntil(condition, maxSeconds), what + " did not happen");
    }

    public void Dispose()
    {
        WorldEnd.Run(World);
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
