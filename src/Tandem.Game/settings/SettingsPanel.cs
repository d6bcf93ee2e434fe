using System.Globalization;
using Tandem.Engine.Core;
using Tandem.Engine.Drawing;
using Tandem.Engine.Input;
using Tandem.Engine.UI;
using Tandem.Game.Songs;

namespace Tandem.Game.Settings;

/// <summary>
/// The settings overlay, in the song menu and the pause menu: the music and effects volumes, full screen, the
/// hit-error meter, the audio offset, and the keys, each rebound by pressing the new key (refused, with the
/// reason, when another slot has it or it is Escape). Every change is kept in the preferences and applies at once.
/// </summary>
public class SettingsPanel : Component
{
    /// <summary>Step of the offset buttons, in milliseconds.</summary>
    public const int OffsetStep = 5;

    // Scene wiring.
    public Slider MusicSlider = null!;
    public Slider EffectsSlider = null!;
    public Label MusicValue = null!;
    public Label EffectsValue = null!;
    public Label FullscreenText = null!;
    public Label MeterText = null!;
    public Label OffsetText = null!;
    public Label Message = null!;
    public Color MessageColor;
    public Color RefusalColor;
    public readonly Dictionary<(KeyAction Action, int Slot), Label> KeyLabels = new();

    private (KeyAction Action, int Slot)? _capture;
    private long _captureFrame = -1;
    private bool _refreshing;

    /// <summary>Raised once a key is bound or the keys are reset, so that a play going on takes them up.</summary>
    public event Action? KeysChanged;

    /// <summary>Whether a key slot waits for its new key (Escape then answers the slot, not the panel).</summary>
    public bool IsCapturing => _capture is not null;

    /// <summary>Whether the panel is open.</summary>
    public bool IsOpen => World.Panels.IsOpen(GameObject);

    protected override void Awake()
    {
        MessageColor = Color.White;
        RefusalColor = new Color(1f, 0.47f, 0.47f, 1f);
    }

    /// <summary>Shows the panel with the current settings.</summary>
    public void Open()
    {
        _capture = null;
        Refresh();
        SetMessage("", false);
        World.Panels.OpenOverlay(GameObject);
    }

    public void Close()
    {
        _capture = null;
        World.Panels.Close(GameObject);
    }

    public void SetMusicVolume(float percent)
    {
        if (!_refreshing)
        {
            AudioSettings.SetMusicVolume(World.Preferences, (int)MathF.Round(percent));
            Refresh();
        }
    }

    public void SetEffectsVolume(float percent)
    {
        if (!_refreshing)
        {
            AudioSettings.SetEffectsVolume(World.Preferences, (int)MathF.Round(percent));
            Refresh();
        }
    }

    public void ToggleFullscreen()
    {
        var on = World.Platform.Window?.IsFullscreen ?? WindowSettings.Fullscreen(World.Preferences);
        WindowSettings.ApplyFullscreen(World, !on);
        Refresh();
    }

    public void ToggleMeter()
    {
        MeterSetting.SetShown(World.Preferences, !MeterSetting.Shown(World.Preferences));
        Refresh();
    }

    /// <summary>Moves the audio offset by <paramref name="steps"/> of <see cref="OffsetStep"/> ms.</summary>
    public void StepOffset(int steps)
    {
        GameStore.AudioOffset += steps * OffsetStep;
        Refresh();
    }

    /// <summary>Waits for the next key to bind to a slot.</summary>
    public void BeginCapture(KeyAction action, int slot)
    {
        _capture = (action, slot);
        _captureFrame = Time.FrameCount;
        Refresh();
        KeyLabels[(action, slot)].Text = "press a key";
        SetMessage("Press the new key for " + KeyBindings.Describe(action, slot), false);
    }

    public void ResetKeys()
    {
        _capture = null;
        new KeyBindings(World.Preferences).ResetToDefaults();
        Refresh();
        SetMessage("Keys back to A, ←, D, → and `", false);
        KeysChanged?.Invoke();
    }

    /// <summary>Binds <paramref name="key"/> to the slot waiting for one; false (with the reason shown) when refused.</summary>
    public bool Offer(Key key)
    {
        if (_capture is not { } slot)
        {
            return false;
        }
        _capture = null;
        var bindings = new KeyBindings(World.Preferences);
        var bound = bindings.TryBind(slot.Action, slot.Slot, key, out var refusal);
        Refresh();
        SetMessage(bound ? KeyBindings.Describe(slot.Action, slot.Slot) + ": " + KeyNames.Of(key) : refusal!, !bound);
        if (bound)
        {
            KeysChanged?.Invoke();
        }
        return bound;
    }

    protected override void Update()
    {
        // the key that pressed the slot (Enter or Space, from the keyboard's navigation) is not its new key
        if (_capture is null || !IsOpen || Time.FrameCount == _captureFrame)
        {
            return;
        }
        // the first key that went down this frame, keyboard keys only (the pad's buttons have their roles)
        for (var key = Key.None + 1; key < Key.PadLeft; key++)
        {
            if (Input.GetKeyDown(key))
            {
                Offer(key);
                return;
            }
        }
    }

    private void Refresh()
    {
        _refreshing = true;
        var prefs = World.Preferences;
        var music = AudioSettings.MusicVolume(prefs);
        var effects = AudioSettings.EffectsVolume(prefs);
        MusicSlider.Value = music;
        EffectsSlider.Value = effects;
        MusicValue.Text = Percent(music);
        EffectsValue.Text = Percent(effects);
        var fullscreen = World.Platform.Window?.IsFullscreen ?? WindowSettings.Fullscreen(prefs);
        FullscreenText.Text = fullscreen ? "On" : "Off";
        MeterText.Text = MeterSetting.Shown(prefs) ? "On" : "Off";
        var offset = GameStore.AudioOffset;
        OffsetText.Text = (offset > 0 ? "+" : "") + offset.ToString(CultureInfo.InvariantCulture) + " ms";
        var bindings = new KeyBindings(prefs);
        foreach (var ((action, slot), label) in KeyLabels)
        {
            label.Text = KeyNames.Of(bindings.Get(action, slot));
        }
        _refreshing = false;
    }

    private void SetMessage(string text, bool refusal)
    {
        Message.Text = text;
        Message.Color = refusal ? RefusalColor : MessageColor;
    }

    private static string Percent(int value) => value.ToString(CultureInfo.InvariantCulture) + "%";
}
