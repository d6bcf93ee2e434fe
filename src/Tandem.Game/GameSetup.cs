using Tandem.Engine.Core;
using Tandem.Engine.Hosting;
using Tandem.Engine.Input;
using Tandem.Game.Calibration;
using Tandem.Game.Common;
using Tandem.Game.Gameplay;
using Tandem.Game.Menu;
using Tandem.Game.Scenes;
using Tandem.Game.Services;
using Tandem.Game.Songs;

namespace Tandem.Game;

/// <summary>Registers the game's scenes in a world and applies the launch options.</summary>
public static class GameSetup
{
    /// <summary>
    /// Registers every scene and applies <paramref name="options"/>: the song to play, autoplay and
    /// headless result lines. Returns the name of the scene to open first.
    /// </summary>
    public static string Configure(World world, LaunchOptions options)
    {
        GameServices.Connect(world);
        var autoplay = options.Autoplay ? InstallAutoplay(world, options.HeardAutoplay) : null;

        // The advertising, analytics and attribution objects live for the whole launch.
        ServiceObjects.Create(world);
        // a size asked for on the command line wins over the one remembered
        Settings.WindowKeeper.Create(world, restoreSize: options.WindowWidth is null);

        // The start-up scenes: the first scene routes to the song menu or, on the first launch, to a play.
        world.Scenes.Register(FirstScene.Name, FirstScene.Build);
        world.Scenes.Register(HomeScene.Name, HomeScene.Build);
        PlayScenes.Register(world.Scenes, (scene, display) => AddExtras(scene, display, autoplay, options.Headless));
        world.Scenes.Register(CalibrationScene.Name, scene => BuildCalibration(scene, autoplay, options.Headless));

        Song? song = null;
        if (options.Song is { } key)
        {
            song = SongCatalog.LoadAll().FirstOrDefault(s => s.songKey == key);
            if (song is null)
            {
                world.Logger.Error($"There is no shipped song with the key {key}");
            }
            else
            {
                GameStore.SongToPlay = song;
            }
        }

        if (options.Difficulty is { } difficulty)
        {
            GameStore.DifficultyToPlay = difficulty;
        }

        // --play goes through the song menu's own path: its entry in "Home" is pressed.
        if (options.Play is { } play)
        {
            return PlayLaunch.Begin(world, play, quitIfRefused: options.Headless, options.Difficulty);
        }

        if (options.Scene is not null)
        {
            return options.Scene;
        }
        return song is not null ? song.scene.ToString() : FirstScene.Name;
    }

    private static void AddExtras(Scene scene, InGameUiManager display, AutoplayInput? autoplay, bool headless)
    {
        if (autoplay is not null)
        {
            var driver = scene.CreateObject("Autoplay").AddComponent<AutoplayDriver>();
            driver.Autoplay = autoplay;
            display.GetComponent<PauseMenu>()!.Settings!.KeysChanged += driver.UseBoundKeys;
        }
        if (headless)
        {
            scene.CreateObject("HeadlessResults").AddComponent<HeadlessResults>().Display = display;
        }
    }

    private static void BuildCalibration(Scene scene, AutoplayInput? autoplay, bool headless)
    {
        var controller = CalibrationScene.Build(scene);
        if (autoplay is not null)
        {
            scene.CreateObject("Autoplay").AddComponent<CalibrationAutoplay>().Bind(autoplay, controller, keepScene: headless);
        }
        if (headless)
        {
            scene.CreateObject("HeadlessCalibration").AddComponent<HeadlessCalibration>().Bind(controller);
        }
    }

    private static AutoplayInput? InstallAutoplay(World world, bool heard)
    {
        var autoplay = new AutoplayInput(world.Time) { Heard = heard };
        switch (world.Platform)
        {
            case { Input: CompositeInput layered }:
                layered.Add(autoplay);
                return autoplay;
            case HeadlessPlatform headless:
                headless.InputOverride = new CompositeInput(headless.Input, autoplay);
                return autoplay;
            default:
                world.Logger.Warning("This platform's input cannot be layered; autoplay is off");
                return null;
        }
    }
}
