/*
 * Lays out the settings dialog from top to bottom at fixed positions and wires its controls to a
 * SettingsPanel component on the scrim. The panel is created first, because the row helpers take
 * its methods as callbacks; the labels they return are stored back in it, so that it can write the
 * current values. The finished overlay is left inactive, to be opened later.
 */
using Tandem.Engine.Core;
using Tandem.Engine.Drawing;
using Tandem.Engine.UI;
using Tandem.Game.Common;
using Tandem.Game.Settings;

namespace Tandem.Game.Scenes;

/// <summary>Builds the settings overlay over the whole of a scene's canvas, in the menu's look.</summary>
public static class SettingsUi
{
    public const string PanelName = "SettingsPanel";
    public const float Width = 680f;
    public const float Height = 600f;

    /// <summary>
    /// Every row has its text at LabelX and its controls from ControlX on; the offsets added to
    /// ControlX below are distances within the row.
    /// </summary>
    private const float LabelX = 36f;
    private const float ControlX = 220f;

    /// <summary>Builds the panel, closed; <paramref name="calibrate"/>, when given, adds the button into the
    /// calibration next to the audio offset.</summary>
    public static SettingsPanel Build(GameObject root, Action? calibrate)
    {
        var (scrim, d) = HomeUi.Dialog(root, PanelName, "SettingsDialog", "SettingsAccent", Width, Height, HomeColors.Accent);
        var panel = scrim.GameObject.AddComponent<SettingsPanel>();
        panel.MessageColor = HomeColors.Muted;
        panel.RefusalColor = HomeColors.Error;
        HomeUi.Text(d, "SettingsTitle", "Settings", LabelX, 24, 400, 40, 30);

        Caption(d, "SOUND", 76);
        (panel.MusicSlider, panel.MusicValue) = Volume(d, "Music", 98, panel.SetMusicVolume);
        (panel.EffectsSlider, panel.EffectsValue) = Volume(d, "Effects", 136, panel.SetEffectsVolume);

        Caption(d, "DISPLAY", 184);
        panel.FullscreenText = Toggle(d, "Fullscreen", "Full screen", 204, "F11 or Alt+Enter, anywhere", panel.ToggleFullscreen);
        panel.MeterText = Toggle(d, "Meter", "Hit-error meter", 246, "early and late hits under the field", panel.ToggleMeter);

        Caption(d, "TIMING", 294);
        Row(d, "Audio offset", 316);
        // The step buttons pass only a direction, -1 or 1; the size of a step is the panel's
        // affair. The value label sits between them, from 264 to 376, with 4 units free on either
        // side.
        HomeUi.Button(d, "ButtonOffsetDown", "-", ControlX, 314, 40, 36, HomeColors.Outline, () => panel.StepOffset(-1), 22f);
        panel.OffsetText = HomeUi.Text(d, "OffsetValue", "", ControlX + 44, 314, 112, 36, 20, HomeColors.Text, TextAlignment.Center);
        HomeUi.Button(d, "ButtonOffsetUp", "+", ControlX + 160, 314, 40, 36, HomeColors.Outline, () => panel.StepOffset(1), 22f);
        if (calibrate is not null)
        {
            HomeUi.Button(d, "ButtonCalibrate", "Calibrate", ControlX + 220, 314, 150, 36, HomeColors.Outline, calibrate, 18f);
        }

        Caption(d, "KEYS", 364);
        KeyRow(d, panel, KeyAction.Blue, "Blue side", 384);
        KeyRow(d, panel, KeyAction.Red, "Red side", 426);
        KeyRow(d, panel, KeyAction.Retry, "Quick retry (hold)", 468);
        // Shares the row of the retry keys. Its left edge is at 480, while two key buttons end at
        // 460, so a third retry slot, from 468 to 584, would run into it.
        HomeUi.Button(d, "ButtonResetKeys", "Reset keys", ControlX + 260, 468, 150, 36, HomeColors.Outline, panel.ResetKeys, 18f);
        panel.Message = HomeUi.Text(d, "SettingsMessage", "", LabelX, 512, Width - 2 * LabelX, 24, 17, HomeColors.Muted);

        HomeUi.Button(d, "ButtonCloseSettings", "Close", (Width - 160) / 2, 546, 160, 40, HomeColors.Accent, panel.Close);
        scrim.GameObject.SetActive(false);
        return panel;
    }

    private static void Caption(GameObject dialog, string text, float y) =>
        HomeUi.Text(dialog, "SettingsCaption" + text, text, LabelX, y, 200, 16, 13, HomeColors.Muted);

    /// <summary>
    /// The width stops 8 units short of the controls: 220 - 36 - 8 = 176.
    /// </summary>
    private static void Row(GameObject dialog, string text, float y) =>
        HomeUi.Text(dialog, "SettingsRow" + text, text, LabelX, y, ControlX - LabelX - 8, 32, 19);

    /// <summary>
    /// The slider runs up to 100, so the callback gets volumes on that scale, not as fractions. The
    /// value label starts empty and is returned with the slider for the panel to fill.
    /// </summary>
    private static (Slider, Label) Volume(GameObject dialog, string name, float y, Action<float> changed)
    {
        Row(dialog, name, y);
        var slider = HomeUi.Add<Slider>(dialog, "Slider" + name, ControlX, y + 11, 330, 12);
        slider.MaxValue = 100;
        slider.BackgroundColor = HomeColors.SurfaceRaised;
        slider.FillColor = HomeColors.Accent;
        slider.OnValueChanged += changed;
        var value = HomeUi.Text(dialog, name + "Value", "", ControlX + 346, y, 80, 32, 19, HomeColors.Muted);
        return (slider, value);
    }

    /// <summary>
    /// The button is made without a caption; its child label is returned so that the panel can show
    /// the setting's state there.
    /// </summary>
    private static Label Toggle(GameObject dialog, string name, string text, float y, string hint, Action toggle)
    {
        Row(dialog, text, y);
        var button = HomeUi.Button(dialog, "Button" + name, "", ControlX, y, 90, 34, HomeColors.Outline, toggle, 18f);
        HomeUi.Text(dialog, name + "Hint", hint, ControlX + 104, y, 330, 34, 15, HomeColors.Muted);
        return button.GameObject.GetComponentInChildren<Label>()!;
    }

    private static void KeyRow(GameObject dialog, SettingsPanel panel, KeyAction action, string text, float y)
    {
        Row(dialog, text, y);
        for (var slot = 0; slot < KeyBindings.SlotCount(action); slot++)
        {
            // A for loop has one variable for all its rounds, so a lambda capturing slot itself
            // would see its final value when clicked. The copy gives each button its own slot.
            var s = slot;
            var button = HomeUi.Button(dialog, "ButtonKey" + action + slot, "", ControlX + slot * 124, y, 116, 36,
                HomeColors.SurfaceRaised, () => panel.BeginCapture(action, s), 18f);
            // Keyed by action and slot, so the panel can find the label of the binding it changes.
            panel.KeyLabels[(action, slot)] = button.GameObject.GetComponentInChildren<Label>()!;
        }
    }
}
