using Tandem.Engine.Audio;
using Tandem.Engine.Core;
using Tandem.Engine.UI;

namespace Tandem.Game.Menu;

/// <summary>The song info panel's listen / stop control for the preview player.</summary>
public class PreviewToggle : Component
{
    private AudioPlayer? _player;
    private Button? _button;
    private Label? _label;

    /// <summary>Scene wiring: the player it controls and its button with the button's label.</summary>
    public void Bind(AudioPlayer player, Button button, Label label)
    {
        _player = player;
        _button = button;
        _label = label;
        button.OnClick += Toggle;
    }

    public void Toggle()
    {
        if (_player?.Clip is null)
        {
            return;
        }

        if (_player.IsPlaying)
        {
            _player.Stop();
        }
        else
        {
            _player.Play();
        }
    }

    protected override void Update()
    {
        if (_player is null || _button is null || _label is null)
        {
            return;
        }

        _button.Interactable = _player.Clip is not null;
        _label.Text = _player.IsPlaying ? "Stop" : "Listen";
    }
}
