using Tandem.Engine.Input;
using Tandem.Game.Common;
using Tandem.Game.Gameplay;
using Tandem.Game.Scenes;
using Tandem.Game.Settings;
using Tandem.Game.Songs;
using Tandem.Game.Tests.Support;

namespace Tandem.Game.Tests.Menu;

/// <summary>The menus without a pointer: Tab, the arrows (or the D-pad) and Enter (or the pad's confirm button).</summary>
public class NavigationTests
{
    private static void Tap(TestGame game, Key key)
    {
        game.Input.Press(key);
        game.Step();
        game.Input.Release(key);
        game.Step();
    }

    private static string FocusName(TestGame game) => game.World.NavigationFocus?.GameObject.Name ?? "none";

    [Fact]
    public void In_the_song_menu_the_focus_starts_on_the_first_control_and_the_arrows_reach_a_song_to_play()
    {
        using var game = TestGame.ForLaunch();
        game.Load(HomeScene.Name);
        Assert.Equal("none", FocusName(game));

        Tap(game, Key.Tab);
        Assert.Equal("ButtonSettings", FocusName(game));

        // down into the list, then right along the first entry to its Play button
        Tap(game, Key.PadDown);
        Tap(game, Key.PadDown);
        for (var i = 0; i < 6 && FocusName(game) != "ButtonPlay"; i++)
        {
            Tap(game, Key.Right);
        }
        Assert.Equal("ButtonPlay", FocusName(game));
        var entry = game.World.NavigationFocus!.Transform.Parent!.GameObject.GetComponent<Game.Menu.SongSelect>()!;

        Tap(game, Key.Enter);
        game.StepUntil(() => GameManager.Instance is { IsPlaying: true });
        Assert.Equal(entry.song!.songKey, GameStore.SongToPlay.songKey);
        Assert.Equal(9, GameStore.PlayerLives);
    }

    [Fact]
    public void The_pause_menu_and_its_settings_work_from_the_keyboard()
    {
        using var game = TestGame.ForLaunch();
        game.UseSong(new MidiChart().Tap(72, 5).Build(), 9, PlaySceneType.PlayCircle);
        game.Open(PlaySceneType.PlayCircle);
        // while the play runs the arrows are side keys and move no focus
        Tap(game, Key.Down);
        Assert.Equal("none", FocusName(game));

        Tap(game, Key.Escape);
        Tap(game, Key.Down);
        Assert.Equal("ButtonResume", FocusName(game));
        Tap(game, Key.Down);
        Tap(game, Key.Down);
        Assert.Equal("ButtonPauseSettings", FocusName(game));
        Tap(game, Key.Enter);
        var settings = game.World.Find(SettingsUi.PanelName)!.GetComponent<SettingsPanel>()!;
        Assert.True(settings.IsOpen);

        // the first control of the settings is the music slider: Left lowers it by a twentieth
        Tap(game, Key.Tab);
        Assert.Equal("SliderMusic", FocusName(game));
        Tap(game, Key.Left);
        Assert.Equal(95, AudioSettings.MusicVolume(game.World.Preferences));
    }

    [Fact]
    public void On_the_results_panel_Enter_on_Song_Menu_goes_back()
    {
        using var game = TestGame.ForLaunch();
        game.UseSong(new MidiChart().Tap(72, 5).Build(), 7, PlaySceneType.PlayCircle);
        game.Open(PlaySceneType.PlayCircle);
        Assert.True(game.PlayToEnd());

        Tap(game, Key.Tab);
        Tap(game, Key.Right);
        Assert.Equal("ButtonSongMenu", FocusName(game));
        Tap(game, Key.PadConfirm);
        game.StepUntil(() => game.World.Scenes.ActiveSceneName == HomeScene.Name, 2);
    }
}
