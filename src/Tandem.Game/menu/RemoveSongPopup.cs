using Tandem.Engine.Core;
using Tandem.Engine.Drawing;
using Tandem.Engine.UI;
using Tandem.Game.Common;

namespace Tandem.Game.Menu;

/// <summary>The panel "RemoveSongPopup": asks before a song the player added leaves the list, with its files.</summary>
public class RemoveSongPopup : Component
{
    public const string PanelName = "RemoveSongPopup";

    private const float DialogWidth = 520f;

    private Label? _info;
    private Action? _onConfirm;

    /// <summary>Builds the hidden panel under <paramref name="root"/>: the question, the song's name, Cancel and Remove.</summary>
    public static RemoveSongPopup Create(GameObject root)
    {
        var (panel, d) = HomeUi.Dialog(root, PanelName, "RemoveSongDialog", "RemoveSongAccent", DialogWidth, 252,
            HomeColors.AccentRed);
        HomeUi.Text(d, "RemoveSongTitle", "Remove this song?", 24, 28, DialogWidth - 48, 40, 30, HomeColors.Text,
            TextAlignment.Center);
        var info = HomeUi.Text(d, "RemoveSongInfo", "", 24, 80, DialogWidth - 48, 26, 20, HomeColors.Text,
            TextAlignment.Center);
        // room for two lines: on a small window, where text keeps a legible size, the sentence needs them
        HomeUi.Text(d, "RemoveSongExtra", "It leaves the list and its downloaded files are deleted.", 24, 110,
            DialogWidth - 48, 58, 16, HomeColors.Muted, TextAlignment.Center).Overflow = TextOverflow.Wrap;

        var popup = panel.GameObject.AddComponent<RemoveSongPopup>();
        popup._info = info;
        HomeUi.Button(d, "ButtonRemoveCancel", "Cancel", 98, 176, 150, 46, HomeColors.Outline, popup.Cancel);
        HomeUi.Button(d, "ButtonRemoveConfirm", "Remove", 272, 176, 150, 46, HomeColors.AccentRed, popup.Confirm);
        panel.GameObject.SetActive(false);
        return popup;
    }

    /// <summary>Opens the panel for <paramref name="entry"/>'s song; Remove then calls <paramref name="onConfirm"/>.</summary>
    public void Ask(SongSelect entry, Action onConfirm)
    {
        var song = entry.song!;
        _onConfirm = onConfirm;
        if (_info is not null)
        {
            var title = song.title.Trim().Length > 0 ? song.title.Trim() : song.songKey;
            _info.Text = $"\u201C{title}\u201D ({song.songKey})";
        }
        World.Panels.OpenOverlay(GameObject);
    }

    /// <summary>Bound to Remove.</summary>
    public void Confirm()
    {
        var confirm = _onConfirm;
        Cancel();
        confirm?.Invoke();
    }

    /// <summary>Bound to Cancel (and Escape closes the panel the same way).</summary>
    public void Cancel()
    {
        _onConfirm = null;
        World.Panels.Close(GameObject);
    }
}
