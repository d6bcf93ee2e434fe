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

/// <summary>Plays: the play scenes alone or a whole launch, songs made in code, and what a play shows.</summary>
public sealed partial class TestGame
{
    /// <summary>Frames and fixed steps of a bare play: 1/128 s, so engine times add up without rounding.</summary>
    public const double PlayStep = 1.0 / 128.0;

    /// <summary>The travel time every bare play runs with, whatever the figure's own.</summary>
    public const float TravelDuration = 2f;

    /// <summary>The key of the song that <see cref="UseSong"/> puts in the data folder.</summary>
    public const string SongKey = "scenes_test_song";

    private static int _songCounter;

    /// <summary>The play scenes alone, on the shipped resources.</summary>
    public static TestGame ForPlay(double frameSeconds = PlayStep, double fixedSeconds = PlayStep, bool mousePresent = true) =>
        new TestGameBuilder { Frame = frameSeconds, FixedStep = fixedSeconds, Mouse = mousePresent }
            .Then(g =>
            {
                GameServices.Connect(g.World);
                PlayScenes.Register(g.World.Scenes);
            })
            .Build();

    /// <summary>A launch as the game makes it (every scene, the service objects, the options' autoplay and
    /// headless results), one frame on.</summary>
    public static TestGame ForLaunch(bool autoplay = false, double frame = 1.0 / 60.0, bool mouse = true, bool headless = false) =>
        ForLaunch(new LaunchOptions(Autoplay: autoplay, Headless: headless), frame, mouse);

    /// <summary>A launch with <paramref name="options"/>, one frame on; <paramref name="setup"/> runs on the
    /// platform before the game is configured (a device's latency, say).</summary>
    public static TestGame ForLaunch(LaunchOptions options, double frame = 1.0 / 60.0, bool mouse = true,
        Action<HeadlessPlatform>? setup = null) =>
        new TestGameBuilder { Frame = frame, Mouse = mouse }
            .Then(g =>
            {
                setup?.Invoke(g.Platform);
                GameSetup.Configure(g.World, options);
                // one frame so that the input state carries the scripted device's mouse and screen
                g.World.Step();
            })
            .Build();

    public GameManager Manager => GameManager.Instance!;

    public InGameUiManager Display => World.Find("InGameUi")!.GetComponent<InGameUiManager>()!;

    public bool ResultsShown => Display.PanelEndGame.Transform.LocalScale.X == 1f;

    public float MusicTime => Manager._musicPlayer.Time;

    public Queue<ConvertedNote> Queue => NoteReader.Instance!.NoteSet;

    public IEnumerable<MusicNote> Notes => World.Objects
        .Select(o => o.GetComponent<MusicNote>())
        .Where(n => n is not null)!;

    /// <summary>A shipped-style song whose note file is <paramref name="chart"/> and whose audio lasts <paramref name="musicSeconds"/>.</summary>
    public SongLocal Song(MidiChart chart, double musicSeconds, string? key = null) =>
        Song(CryptoHelper.EnCryptContentFile(chart.Build()), musicSeconds, key);

    /// <summary>A song whose note file holds <paramref name="noteFileBytes"/> as they are.</summary>
    public SongLocal Song(byte[] noteFileBytes, double musicSeconds, string? key = null)
    {
        key ??= "test_song_" + Interlocked.Increment(ref _songCounter);
        var audioPath = Path.Combine(DataPath, key + ".source.mp3");
        Directory.CreateDirectory(DataPath);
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

    /// <summary>A host-style song cached in the data folder (an encrypted chart and a silent clip), chosen to play next.</summary>
    public SongLocal UseSong(byte[] midi, double audioSeconds, PlaySceneType figure, string title = "Test Song",
        string artist = "Test Artist")
    {
        File.WriteAllBytes(Path.Combine(DataPath, SongKey + ".bin"), CryptoHelper.EnCryptContentFile(midi));
        var audio = Path.Combine(DataPath, SongKey + ".mp3");
        SilentMp3.Write(audio, audioSeconds);
        var song = new SongLocal
        {
            title = title,
            artist = artist,
            songKey = SongKey,
            scene = figure,
            Music = Platform.SilentAudio.LoadMp3(audio),
        };
        GameStore.SongToPlay = song;
        return song;
    }

    /// <summary>
    /// Loads the play scene with <paramref name="song"/> and steps until the play has begun; the
    /// travel time is then set to <see cref="TravelDuration"/>, before any note can be due.
    /// </summary>
    public GameManager StartPlay(Song song, string scene = nameof(PlaySceneType.PlayCircleOverlap))
    {
        GameStore.SongToPlay = song;
        World.Scenes.LoadSceneAsync(scene);
        StepUntil(IsPlaying, 5, "the play's beginning");
        Manager._defaultTravelDuration = TravelDuration;
        return Manager;
    }

    /// <summary>Loads the play scene of <paramref name="figure"/> and steps until its play has begun.</summary>
    public void Open(PlaySceneType figure)
    {
        World.Scenes.LoadSceneAsync(figure.ToString());
        StepUntil(() => World.Scenes.ActiveSceneName == figure.ToString() && IsPlaying(), 5, "the play's beginning");
    }

    public bool PlayToEnd(double maxSeconds = 120) => World.StepUntil(() => ResultsShown, maxSeconds);

    public PlayerActivator Station(Polarity side) => World.Objects
        .Select(o => o.GetComponent<PlayerActivator>())
        .Single(a => a is not null && a._polarity == side)!;

    /// <summary>Steps until a new note of <paramref name="side"/> is launched; returns it.</summary>
    public MusicNote NextNote(Polarity side, double maxSeconds = 30)
    {
        var before = Current(side);
        StepUntil(() => Current(side).Exists() && Current(side) != before, maxSeconds, "a launch");
        return Current(side)!;
    }

    /// <summary>Engine time at which a note launched in the last frame reaches its station.</summary>
    public double ArrivalOfJustLaunched(MusicNote note) => World.Time.Time - World.Time.DeltaTime + note._durationToBeat;

    /// <summary>Steps until the next frame begins at or after <paramref name="time"/>.</summary>
    public void StepUntilFrameAt(double time)
    {
        while (World.Time.Time + World.Time.DeltaTime < time - 1e-9)
        {
            World.Step();
        }
    }

    private static bool IsPlaying() => GameManager.Instance.Exists() && GameManager.Instance!.IsPlaying;

    private static MusicNote? Current(Polarity side) =>
        side == Polarity.Positive ? MusicNote.CurrentBlueNote : MusicNote.CurrentRedNote;
}
