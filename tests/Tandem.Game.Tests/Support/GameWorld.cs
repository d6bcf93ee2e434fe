using Vessmar.Content;
using Tandem.Engine.Core;
using Tandem.Engine.Hosting;
using Tandem.Engine.Input;
using Tandem.Game.Common;
using Tandem.Game.Gameplay;
using Tandem.Game.Songs;

namespace Tandem.Game.Tests.Support;

/// <summary>
/// A headless world set up by GameSetup as a launch would be (every scene, the service objects, the launch
/// options' autoplay and headless results), a song made in code (an encrypted chart in the
/// data folder and a silent clip of a chosen length) and helpers to open and play a play scene.
/// </summary>
public sealed class GameWorld : IDisposable
{
    public const string SongKey = "scenes_test_song";

    public GameWorld(bool autoplay = false, double frame = 1.0 / 60.0, bool mouse = true, bool headless = false)
    {
        Platform = new HeadlessPlatform(resourcesPath: Path.Combine(AppContext.BaseDirectory, "resources"))
        {
            DeltaTime = frame,
        };
        Platform.ScriptedInput.MousePresent = mouse;
        World = new World(Platform);
        GameSetup.Configure(World, new LaunchOptions(Autoplay: autoplay, Headless: headless));
        // one frame so that the input state carries the scripted device's mouse and screen
        World.Step();
    }

    public HeadlessPlatform Platform { get; }

    public World World { get; }

    public ScriptedInput Keys => Platform.ScriptedInput;

    public GameManager Manager => GameManager.Instance!;

    public InGameUiManager Display => World.Find("InGameUi")!.GetComponent<InGameUiManager>()!;

    public bool ResultsShown => Display.PanelEndGame.Transform.LocalScale.X == 1f;

    public SongLocal UseSong(byte[] midi, double audioSeconds, PlaySceneType figure, string title = "Test Song",
        string artist = "Test Artist")
    {
        File.WriteAllBytes(Path.Combine(World.DataFolder.Path, SongKey + ".bin"), CryptoHelper.EnCryptContentFile(midi));
        var audio = Path.Combine(World.DataFolder.Path, SongKey + ".mp3");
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

    /// <summary>Loads the scene and steps until its play has begun.</summary>
    public void Open(PlaySceneType figure)
    {
        World.Scenes.LoadSceneAsync(figure.ToString());
        Assert.True(World.StepUntil(() => World.Scenes.ActiveSceneName == figure.ToString()
            && GameManager.Instance.Exists() && GameManager.Instance!._gameState == GameState.Playing, 5));
    }

    public bool PlayToEnd(double maxSeconds = 120) => World.StepUntil(() => ResultsShown, maxSeconds);

    /// <summary>Steps until a new note of <paramref name="side"/> is launched; returns it.</summary>
    public MusicNote NextNote(Polarity side, double maxSeconds = 30)
    {
        var before = Current(side);
        Assert.True(World.StepUntil(() => Current(side).Exists() && Current(side) != before, maxSeconds));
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

    public void Dispose()
    {
        WorldEnd.Run(World);
    }

    private static MusicNote? Current(Polarity side) =>
        side == Polarity.Positive ? MusicNote.CurrentBlueNote : MusicNote.CurrentRedNote;
}
