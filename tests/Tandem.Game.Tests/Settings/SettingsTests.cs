/*
 * Drives the settings through the panel, the keyboard and the window, then checks both what is
 * shown and what is kept. Each test has its own data folder, and Restart or a second launch on
 * that folder shows whether a value outlives the running game. Bindings are read back through a
 * new KeyBindings over the preferences, not from the panel's own state. Keys go through Tap, which
 * spends one frame with the key down and one with it up.
 */
using Tandem.Engine.Core;
using Tandem.Engine.Hosting;
using Tandem.Engine.Input;
using Tandem.Game.Common;
using Tandem.Game.Scenes;
using Tandem.Game.Settings;
using Tandem.Game.Songs;
using Tandem.Game.Tests.Support;

namespace Tandem.Game.Tests.Settings;

/// <summary>The settings panel and what it keeps: key bindings with their refusals, volumes, full screen, the
/// window's place, the meter and the offset.</summary>
public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// The random part keeps tests apart, while the fixed path within one test lets a later launch
    /// find what an earlier one stored.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tandem-settings-" + Guid.NewGuid().ToString("N"));
    private readonly TestGame _game;

    public SettingsTests()
    {
        _game = new TestGameBuilder { DataPath = _data, OwnedFolders = [_data] }
            .Then(g => GameSetup.Configure(g.World, new LaunchOptions()))
            .Build();
        _game.Load(HomeScene.Name);
    }

    public void Dispose()
    {
        _game.Dispose();
    }

    /// <summary>
    /// Looked up at each use, because after a Restart a panel kept from before would belong to the
    /// old world.
    /// </summary>
    private SettingsPanel Panel => _game.World.Find(SettingsUi.PanelName)!.GetComponent<SettingsPanel>()!;

    /// <summary>
    /// The frame after the release matters: without it, a second Tap of the same key could look
    /// like one long press.
    /// </summary>
    private void Tap(Key key)
    {
        _game.Input.Press(key);
        _game.Step();
        _game.Input.Release(key);
        _game.Step();
    }

    /// <summary>
    /// Slot 0 is an action's first key and slot 1 its second. Right is held by slot 1 of Red, so
    /// the reason adds "(2nd key)", while A, in slot 0 of Blue, is named without it.
    /// </summary>
    [Theory]
    [InlineData(KeyAction.Red, 1, Key.A, "A is already used for Blue side")]
    [InlineData(KeyAction.Blue, 0, Key.Grave, "` is already used for Quick retry")]
    [InlineData(KeyAction.Retry, 0, Key.Right, "→ is already used for Red side (2nd key)")]
    [InlineData(KeyAction.Blue, 1, Key.Escape, "Escape is kept for pause and back")]
    [InlineData(KeyAction.Blue, 1, Key.F11, "F11 is kept for full screen")]
    public void A_key_in_use_or_kept_is_refused_with_the_reason_and_nothing_changes(KeyAction action, int slot, Key key, string reason)
    {
        _game.World.Find("ButtonSettings")!.GetComponent<Engine.UI.Button>()!.Click();
        // Read before the attempt, so the check below holds whatever the default binding is, an
        // empty second slot included.
        var before = new KeyBindings(_game.World.Preferences).Get(action, slot);
        _game.World.Find("ButtonKey" + action + slot)!.GetComponent<Engine.UI.Button>()!.Click();
        Assert.True(Panel.IsCapturing);

        Tap(key);

        Assert.False(Panel.IsCapturing);
        Assert.Equal(reason, _game.Text("SettingsMessage").Text);
        Assert.Equal(before, new KeyBindings(_game.World.Preferences).Get(action, slot));
        // the Escape went to the slot, not to the panel: it stays open
        Assert.True(Panel.IsOpen);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void A_slot_pressed_from_the_keyboard_waits_for_the_next_key(Key press)
    {
        _game.World.Find("ButtonSettings")!.GetComponent<Engine.UI.Button>()!.Click();
        // Focus is set directly, so the button is pressed by the key under test and not by a
        // click.
        _game.World.NavigationFocus = _game.World.Find("ButtonKeyBlue0")!.GetComponent<Engine.UI.Button>();

        Tap(press);
        // The key that pressed the button must not be taken as the new binding: the capture is
        // still waiting, and the slot still has A.
        Assert.True(Panel.IsCapturing);
        Assert.Equal(Key.A, new KeyBindings(_game.World.Preferences).Get(KeyAction.Blue, 0));
        Tap(Key.J);

        Assert.False(Panel.IsCapturing);
        Assert.Equal(Key.J, new KeyBindings(_game.World.Preferences).Get(KeyAction.Blue, 0));
    }

    [Fact]
    public void A_rebound_key_presses_its_station_in_the_next_play_and_the_old_one_no_longer_does()
    {
        Panel.Open();
        Panel.BeginCapture(KeyAction.Blue, 0);
        Tap(Key.J);
        Assert.Equal("Blue side: J", _game.Text("SettingsMessage").Text);
        // No capture is under way any more, so this Escape closes the panel; during a capture it
        // would go to the slot.
        Tap(Key.Escape);
        Assert.False(Panel.IsOpen);

        // The play must get J from the stored preferences, not from the panel that set it.
        _game.Restart();
        _game.UseSong(new MidiChart().Tap(72, 5).Build(), 8, PlaySceneType.PlayCircle);
        _game.Open(PlaySceneType.PlayCircle);
        var blue = _game.Station(Polarity.Positive);

        _game.Input.Press(Key.A);
        _game.Step();
        // A bullet on the station is the sign of a press, so its absence shows that A no longer
        // works.
        Assert.False(blue._currentBullet.Exists());
        _game.Input.Press(Key.J);
        _game.Step();
        Assert.True(blue._currentBullet.Exists());
        // the second key of the side is still Left
        Assert.Contains(Key.Left, blue._keys);
        Assert.NotNull(_game.World.Find("TapTutorialJ"));
    }

    [Fact]
    public void Two_keys_on_one_side_keep_the_station_pressed_until_both_are_let_go()
    {
        _game.UseSong(new MidiChart().Tap(72, 5).Build(), 8, PlaySceneType.PlayCircle);
        _game.Open(PlaySceneType.PlayCircle);
        var blue = _game.Station(Polarity.Positive);

        _game.Input.Press(Key.A);
        _game.Step();
        _game.Input.Press(Key.Left);
        _game.Step();
        // The bullet is kept in a variable, so the checks below follow this very one: it outlasts
        // the release of A and goes only with Left.
        var second = blue._currentBullet;
        _game.Input.Release(Key.A);
        _game.Step();
        Assert.True(second.Exists());
        _game.Input.Release(Key.Left);
        _game.Step();
        Assert.False(second.Exists());
    }

    [Fact]
    public void Volumes_meter_and_offset_are_kept_and_shown()
    {
        Panel.Open();
        Panel.MusicSlider.Value = 40;
        Panel.EffectsSlider.Value = 0;
        // One toggle gives "Off", so the meter is shown by default.
        Panel.ToggleMeter();
        // Three steps give the 15 ms expected below, which makes a step 5 ms from a start of 0.
        Panel.StepOffset(3);
        _game.Step();

        var prefs = _game.World.Preferences;
        Assert.Equal((40, 0, false, 15), (AudioSettings.MusicVolume(prefs), AudioSettings.EffectsVolume(prefs),
            MeterSetting.Shown(prefs), GameStore.AudioOffset));
        Assert.Equal(("40%", "0%", "Off", "+15 ms"), (Panel.MusicValue.Text, Panel.EffectsValue.Text, Panel.MeterText.Text,
            Panel.OffsetText.Text));
        // The slider's 40 out of 100 reaches the player as 0.4; three decimals allow for float
        // rounding.
        Assert.Equal(0.4f, _game.World.Find("MusicInfo")!.GetComponent<Engine.Audio.AudioPlayer>()!.Volume, 3);
    }

    [Fact]
    public void F11_and_Alt_Enter_switch_full_screen_anywhere_and_it_is_kept()
    {
        var window = _game.Platform.HeadlessWindow;
        Tap(Key.F11);
        Assert.True(window.IsFullscreen);
        // Alt is pressed outside Tap so that it stays down through both frames of Enter.
        _game.Input.Press(Key.LeftAlt);
        Tap(Key.Enter);
        _game.Input.Release(Key.LeftAlt);
        _game.Step();
        Assert.False(window.IsFullscreen);
        // The third switch leaves full screen on, so the restart has a state to bring back that
        // differs from the window's start.
        Tap(Key.F11);

        _game.Restart();
        _game.Step();

        // Read through _game.Platform again, because the earlier variable refers to the window
        // from before the restart.
        Assert.True(_game.Platform.HeadlessWindow.IsFullscreen);
    }

    [Fact]
    public void The_window_comes_back_where_it_was_left_and_within_the_screen()
    {
        _game.Platform.HeadlessWindow.Bounds = new WindowBounds(300, 200, 1000, 600);
        // The new place is remembered only once the window has rested for the settling time, so
        // the test goes 0.1 s beyond it.
        _game.World.StepSeconds(WindowKeeper.SettleSeconds + 0.1);
        _game.Restart();
        _game.Step();
        Assert.Equal(new WindowBounds(300, 200, 1000, 600), _game.Platform.HeadlessWindow.Bounds);

        // a window left on a screen that is no longer there comes back onto this one
        _game.Platform.HeadlessWindow.Bounds = new WindowBounds(2600, 1500, 3000, 100);
        _game.World.StepSeconds(WindowKeeper.SettleSeconds + 0.1);
        _game.Restart();
        _game.Step();
        // On a 1920 by 1080 screen the width of 3000 is cut to 1920, which leaves 0 for the left
        // edge. The height of 100 is raised to 180, and the top moves from 1500 up to 1080 - 180 =
        // 900.
        Assert.Equal(new WindowBounds(0, 900, 1920, 180), _game.Platform.HeadlessWindow.Bounds);
    }

    [Fact]
    public void A_window_size_given_at_launch_wins_over_the_remembered_one_but_the_place_comes_back()
    {
        _game.Platform.HeadlessWindow.Bounds = new WindowBounds(300, 200, 1000, 600);
        _game.World.StepSeconds(WindowKeeper.SettleSeconds + 0.1);

        // a second launch on the same data folder
        using var sized = new TestGameBuilder { DataPath = _data }
            .Then(g => GameSetup.Configure(g.World, new LaunchOptions(WindowWidth: 800, WindowHeight: 450)))
            .Build();
        // Stands for a window opened at the size asked for at launch; the frame that follows may
        // move it but must not resize it.
        sized.Platform.HeadlessWindow.Bounds = new WindowBounds(0, 0, 800, 450);
        sized.Step();

        // The place 300, 200 comes from the first game's stored bounds, the size 800 by 450 from
        // the launch options.
        Assert.Equal(new WindowBounds(300, 200, 800, 450), sized.Platform.HeadlessWindow.Bounds);
    }

    [Fact]
    public void Ctrl_Q_and_the_quit_entry_close_the_game()
    {
        _game.Input.Press(Key.LeftControl);
        Tap(Key.Q);
        Assert.True(_game.World.QuitRequested);

        // The second request needs a new world, since the first one would otherwise already
        // satisfy the last check.
        _game.Restart();
        _game.Load(HomeScene.Name);
        _game.World.Find("ButtonQuit")!.GetComponent<Engine.UI.Button>()!.Click();
        Assert.True(_game.World.QuitRequested);
    }
}
