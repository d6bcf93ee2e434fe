using System.Numerics;
using Tandem.Engine.Core;
using Tandem.Engine.Drawing;
using Tandem.Engine.UI;
using Tandem.Game.Gameplay;
using Tandem.Game.Settings;

namespace Tandem.Game.Scenes;

/// <summary>Builds the pause menu over the play field: a dimmed backdrop, a card with Resume, Restart and Song
/// Menu, the quick-retry hint with its bar, and the big 3-2-1 count shown on resuming.</summary>
public static class PlayPauseUi
{
    public const string PanelName = "PanelPause";

    /// <summary>What Escape does on the pause menu.</summary>
    public const string EscapeHint = "Esc: resume";

    public static PauseMenu Build(GameObject root, InGameUiManager display, KeyBindings keys, out Slider retryBar)
    {
        var backdrop = PlayUi.Add<Panel>(root, PanelName, PlayUi.Center, Vector2.Zero, Vector2.Zero);
        backdrop.Stretch();
        backdrop.Color = PlayPalette.Backdrop;
        var pause = root.AddComponent<PauseMenu>();
        pause.Display = display;
        pause.Panel = backdrop.GameObject;

        var card = PlayUi.Add<Rectangle>(backdrop.GameObject, "PauseCard", PlayUi.Center, Vector2.Zero, new Vector2(420, 500));
        card.Color = PlayPalette.PanelFill;
        card.BorderColor = PlayPalette.PanelBorder;
        card.Roundness = 0.07f;
        var obj = card.GameObject;
        pause.Menu = obj;

        PlayUi.Text(obj, "PauseTitle", "Paused", PlayUi.TopCenter, new Vector2(0, -26), new Vector2(380, 44), 36, PlayPalette.Text);
        PlayUi.Text(obj, "PauseSong", GameStoreTitle(), PlayUi.TopCenter, new Vector2(0, -70), new Vector2(380, 26), 18,
            PlayPalette.Muted);

        var resume = PlayUi.Button(obj, "ButtonResume", "Resume", new Vector2(0, 90), new Vector2(300, 54), PlayPalette.Button);
        resume.OnClick += pause.Resume;
        pause.ButtonRestart = PlayUi.Button(obj, "ButtonPauseRestart", "Restart", new Vector2(0, 24), new Vector2(300, 54),
            PlayPalette.ButtonQuiet);
        pause.ButtonRestart.OnClick += pause.Restart;
        var settings = PlayUi.Button(obj, "ButtonPauseSettings", "Settings", new Vector2(0, -42), new Vector2(300, 54),
            PlayPalette.ButtonQuiet);
        settings.OnClick += pause.OpenSettings;
        var menu = PlayUi.Button(obj, "ButtonPauseSongMenu", "Song Menu", new Vector2(0, -108), new Vector2(300, 54),
            PlayPalette.ButtonQuiet);
        menu.OnClick += pause.GoToSongMenu;

        pause.Hint = PlayUi.Text(obj, "PauseHint", HintText(EscapeHint, keys), PlayUi.BottomCenter, new Vector2(0, 44),
            new Vector2(380, 24), 16, PlayPalette.Muted);
        retryBar = RetryBar(obj, "PauseRetryBar", new Vector2(0, 30));

        var count = PlayUi.Text(backdrop.GameObject, "PauseCountdown", "3", PlayUi.Center, Vector2.Zero, new Vector2(300, 200), 160,
            PlayPalette.Text);
        pause.Countdown = count;
        // over the pause menu; the calibration is reached from the song menu, not in the middle of a play
        pause.Settings = SettingsUi.Build(root, calibrate: null);
        return pause;
    }

    /// <summary>A menu's key hint: <paramref name="escape"/>, then the retry key when one is bound.</summary>
    public static string HintText(string escape, KeyBindings keys) =>
        keys.Get(KeyAction.Retry) is var retry && retry == Engine.Input.Key.None
            ? escape
            : escape + "   ·   hold " + KeyNames.Of(retry) + ": retry";

    /// <summary>A thin bar that fills while the retry key is held.</summary>
    public static Slider RetryBar(GameObject parent, string name, Vector2 position)
    {
        var bar = PlayUi.Add<Slider>(parent, name, PlayUi.BottomCenter, position, new Vector2(220, 4));
        bar.Interactable = false;
        bar.BackgroundColor = Color.Clear;
        bar.FillColor = PlayPalette.Text.WithAlpha(0.8f);
        return bar;
    }

    private static string GameStoreTitle() => Songs.GameStore.SongToPlay.ShownTitle;
}
