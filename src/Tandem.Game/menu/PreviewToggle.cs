using Tandem.Engine.Audio;
using Tandem.Engine.Core;
using Tandem.Engine.UI;

namespace Tandem.Game.Menu;

/// <summary>The song info panel's listen / stop control for the preview player, and the panel's caption,
/// which says whether the song shown is playing.</summary>
public class PreviewToggle : Component
{
    public const string PlayingCaption = "NOW PLAYING";
    public const string StoppedCaption = "STOPPED";
    public const string SelectedCaption = "SELECTED";

    private AudioPlayer? _player;
    private Button? _button;
    private Label? _label;
    private Label? _caption;

    /// <summary>Scene wiring: the player it controls, its button with the button's label, and the caption.</summary>
    public void Bind(AudioPlayer player, Button button, Label label, Label caption)
    {
        _player = player;
        _button = button;
        _label = label;
        _caption = caption;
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
        if (_caption is not null)
        {
            // a song not downloaded yet has nothing to play
            _caption.Text = _player.IsPlaying ? PlayingCaption : _player.Clip is null ? SelectedCaption : StoppedCaption;
        }
    }
}
