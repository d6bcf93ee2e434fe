using System.Numerics;
using Tandem.Engine.Core;
using Tandem.Engine.Input;
using Tandem.Engine.UI;
using Tandem.Game.Common;
using Tandem.Game.Services;
using Tandem.Game.Settings;
using Tandem.Game.Songs;

namespace Tandem.Game.Gameplay;

/// <summary>
/// Pauses a running play on Escape (or the gamepad's start button), or when the window loses the focus or is
/// minimised, and shows the pause menu: Resume, Restart and Song Menu. Resume counts 3-2-1 in frame time and
/// then lets the music and the notes go on together; Escape during the count goes back to the menu. Before the
/// play has begun and once it has ended, Escape leaves for the song menu.
/// </summary>
public class PauseMenu : Component
{
    /// <summary>Seconds each number of the count shows.</summary>
    public const float CountStep = 1f;

    /// <summary>Numbers counted before a resumed play goes on.</summary>
    public const int CountFrom = 3;

    // Scene wiring.
    public InGameUiManager Display = null!;
    public GameObject Panel = null!;
    public GameObject Menu = null!;
    public Label Countdown = null!;
    public Button ButtonRestart = null!;
    public Label Hint = null!;
    public SettingsPanel? Settings;

    private bool _leaving;
    private bool _wasFocused;
    private double _countLeft;

    /// <summary>Whether the pause menu shows (paused, not counting down, no settings over it).</summary>
    public bool IsMenuShown => Manager is { IsPaused: true } && _countLeft <= 0 && Settings is not { IsOpen: true };

    /// <summary>Whether the count before going on runs.</summary>
    public bool IsCounting => _countLeft > 0;

    private static GameManager? Manager => GameManager.Instance.Exists() ? GameManager.Instance : null;

    protected override void Start()
    {
        Wiring.Of(this).Has(Display).Has(Panel).Has(Menu).Has(Countdown).Has(ButtonRestart).Has(Hint).Check();
        // a window that never had the focus (a test display without a window manager) is not a focus loss
        _wasFocused = World.Platform.IsFocused;
        Show(false);
    }

    protected override void Update()
    {
        var manager = Manager;
        var focused = World.Platform.IsFocused;
        var focusLost = _wasFocused && !focused;
        _wasFocused = focused;

        if (manager is { IsPlaying: true, IsPaused: false })
        {
            if (focusLost || BackPressed())
            {
                Pause();
            }
            return;
        }

        if (manager is { IsPaused: true })
        {
            if (Settings is { IsOpen: true } settings)
            {
                // Escape closes the settings first; a key slot waiting for its key takes it itself
                if (!settings.IsCapturing && BackPressed())
                {
                    settings.Close();
                }
            }
            else if (_countLeft > 0)
            {
                Count(manager, focusLost || BackPressed());
            }
            else if (BackPressed())
            {
                Resume();
            }
            return;
        }

        // not begun yet, or over: Escape goes back to the song menu
        if (!_leaving && BackPressed())
        {
            _leaving = true;
            Display.GoToSongMenu();
        }
    }

    /// <summary>Pauses the running play and shows the menu.</summary>
    public void Pause()
    {
        var manager = Manager;
        if (manager is not { IsPlaying: true })
        {
            return;
        }
        manager.SetPaused(true);
        foreach (var obj in World.Objects)
        {
            obj.GetComponent<PlayerActivator>()?.Cancel();
        }
        _countLeft = 0;
        // the same rule as the results panel's restart: offered while a life is left
        ButtonRestart.GameObject.SetActive(GameStore.PlayerLives > 0);
        Show(true);
        Log.Info("Play paused");
    }

    /// <summary>Starts the count, after which the play goes on.</summary>
    public void Resume()
    {
        if (Manager is not { IsPaused: true } || _countLeft > 0)
        {
            return;
        }
        _countLeft = CountFrom * CountStep;
        Menu.Transform.LocalScale = Vector3.Zero;
        Countdown.Transform.LocalScale = Vector3.One;
        Countdown.Text = CountFrom.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Restart() => Display.Restart();

    public void OpenSettings() => Settings?.Open();

    public void GoToSongMenu()
    {
        _leaving = true;
        Display.GoToSongMenu();
    }

    private void Count(GameManager manager, bool interrupted)
    {
        if (interrupted)
        {
            _countLeft = 0;
            Show(true);
            return;
        }
        _countLeft -= Time.UnscaledDeltaTime;
        if (_countLeft > 0)
        {
            Countdown.Text = ((int)Math.Ceiling(_countLeft / CountStep)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            return;
        }
        _countLeft = 0;
        Show(false);
        manager.SetPaused(false);
        Log.Info("Play resumed");
    }

    private bool BackPressed() => !AdOverlay.IsShowing && (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.PadStart) || Input.GetKeyDown(Key.PadBack));

    private void Show(bool menu)
    {
        Panel.Transform.LocalScale = menu ? Vector3.One : Vector3.Zero;
        Menu.Transform.LocalScale = Vector3.One;
        Countdown.Transform.LocalScale = Vector3.Zero;
    }
}
