using Tandem.Engine.Core;
using Tandem.Engine.Input;
using Tandem.Engine.UI;

namespace Tandem.Game.Gameplay;

/// <summary>
/// The quick retry: the retry key, pressed while the pause menu or the results panel shows and held for half a
/// second (frame time, so it runs while paused), restarts the play under the restart's life rule. The bars fill
/// while it is held.
/// </summary>
public class QuickRetry : Component
{
    /// <summary>How long the key must be held.</summary>
    public const float HoldSeconds = 0.5f;

    // Scene wiring.
    public InGameUiManager Display = null!;
    public PauseMenu Pause = null!;
    public Key RetryKey = Key.Grave;
    public List<Slider> Bars = new();
    public List<Label> Messages = new();

    private double _held;
    private bool _armed;
    private bool _fired;

    protected override void Update()
    {
        var available = Pause.IsMenuShown || Display.ResultsInFront;
        if (!available || RetryKey == Key.None || !Input.GetKey(RetryKey))
        {
            _armed = false;
            _fired = false;
            _held = 0;
            SetBars(0f);
            return;
        }
        // a key already held when the menu opened does not count: it must go down here
        if (Input.GetKeyDown(RetryKey))
        {
            _armed = true;
            _held = 0;
        }
        if (!_armed || _fired)
        {
            return;
        }
        _held += Time.UnscaledDeltaTime;
        SetBars((float)Math.Min(1.0, _held / HoldSeconds));
        if (_held < HoldSeconds - 1e-9)
        {
            return;
        }
        _fired = true;
        if (!Display.TryRestart())
        {
            foreach (var message in Messages)
            {
                message.Text = "No lives left to play again";
            }
        }
    }

    private void SetBars(float share)
    {
        foreach (var bar in Bars)
        {
            bar.Value = share;
        }
    }
}
