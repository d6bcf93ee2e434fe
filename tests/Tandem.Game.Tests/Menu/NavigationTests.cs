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

        // the ring goes into the settings, on their first control, the music slider: Left lowers it by a twentieth
        Assert.Equal("SliderMusic", FocusName(game));
        Tap(game, Key.Left);
        Assert.Equal(95, AudioSettings.MusicVolume(game.World.Preferences));

        // and comes back to the button that opened them when they close
        Tap(game, Key.Escape);
        Assert.False(settings.IsOpen);
        Assert.Equal("ButtonPauseSettings", FocusName(game));
    }

    [Fact]
    public void A_panel_opened_from_the_keyboard_takes_the_ring_and_gives_it_back_but_a_click_shows_none()
    {
        using var game = TestGame.ForLaunch();
        game.Load(HomeScene.Name);
        Tap(game, Key.Tab);
        Assert.Equal("ButtonSettings", FocusName(game));

        Tap(game, Key.Enter);
        Assert.True(game.World.Find(SettingsUi.PanelName)!.ActiveInHierarchy);
        Assert.Equal("SliderMusic", FocusName(game));
        Tap(game, Key.Escape);
        Assert.False(game.World.Find(SettingsUi.PanelName)!.ActiveInHierarchy);
        Assert.Equal("ButtonSettings", FocusName(game));

        // opened by the pointer, the panel shows no ring
        var button = game.World.Find("ButtonSettings")!.GetComponent<Engine.UI.Button>()!.ScreenRect(1280, 720);
        game.Input.Click(new System.Numerics.Vector2(button.X + button.Width / 2, button.Y + button.Height / 2));
        game.Step(2);
        Assert.True(game.World.Find(SettingsUi.PanelName)!.ActiveInHierarchy);
        Assert.Equal("none", FocusName(game));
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
