using System.Numerics;
using Tandem.Engine.Core;
using Tandem.Engine.Drawing;
using Tandem.Engine.Hosting;
using Tandem.Engine.UI;
using Tandem.Game.Common;

namespace Tandem.Game.Lives;

/// <summary>
/// The panel "LivesPopup", opened when a play is asked for with no life left: says so and counts down
/// to the next life. Other features add their own offers (e.g. a rewarded video) through
/// <see cref="AddAction"/>.
/// </summary>
public class LivesPopup : Component
{
    public const string PanelName = "LivesPopup";

    private const float DialogWidth = 520f;
    private const float ActionGap = 12f;

    private static readonly WorldSlot<Action<LivesPopup>?> _created = new();

    /// <summary>
    /// Raised each time a popup has been built (every visit to "Home"), so that a feature can add its offer
    /// with <see cref="AddAction"/> without the scene knowing it. Subscribe once per launch.
    /// </summary>
    public static event Action<LivesPopup>? Created
    {
        add => _created.Value += value;
        remove => _created.Value -= value;
    }

    private const string NoLivesTitle = "No lives left";
    private const string NoLivesInfo = "A life comes back every 10 minutes, even while the game is closed.";

    private Label? _title;
    private Label? _info;
    private Label? _countdown;
    private GameObject? _actionRow;
    private float _actionsWidth;

    /// <summary>
    /// Builds the hidden panel under <paramref name="root"/>: a scrim that takes the clicks, a dialog with
    /// the message, the countdown and an action row that starts with "Close".
    /// </summary>
    public static LivesPopup Create(GameObject root)
    {
        var (panel, d) = HomeUi.Dialog(root, PanelName, "LivesDialog", "LivesPopupAccent", DialogWidth, 280,
            HomeColors.AccentRed);
        var title = HomeUi.Text(d, "LivesPopupTitle", NoLivesTitle, 0, 28, DialogWidth, 40, 32, HomeColors.Text,
            TextAlignment.Center);
        // room for two lines: on a small window, where text keeps a legible size, the sentence needs them
        var info = HomeUi.Text(d, "LivesPopupInfo", NoLivesInfo, 12, 80, DialogWidth - 24, 58, 17, HomeColors.Muted,
            TextAlignment.Center);
        info.Overflow = TextOverflow.Wrap;
        var countdown = HomeUi.Text(d, "LivesPopupCountdown", "", 0, 140, DialogWidth, 34, 26, HomeColors.AccentRed,
            TextAlignment.Center);
        var row = HomeUi.Add<Rectangle>(d, "LivesPopupActions", 0, 200, DialogWidth, 48);
        row.Color = Color.Clear;

        var popup = panel.GameObject.AddComponent<LivesPopup>();
        popup._title = title;
        popup._info = info;
        popup._countdown = countdown;
        popup._actionRow = row.GameObject;
        popup.AddAction("Close", () => panel.World.Panels.Close(panel.GameObject));
        panel.GameObject.SetActive(false);
        _created.Value?.Invoke(popup);
        return popup;
    }

    /// <summary>
    /// Adds a button to the action row (kept centred), e.g. an offer of extra lives for watching a video.
    /// </summary>
    public Button AddAction(string text, Action onClick, float width = 150f)
    {
        var row = _actionRow!;
        var button = HomeUi.Button(row, "Action" + text.Replace(" ", string.Empty, StringComparison.Ordinal), text,
            _actionsWidth, 0, width, 46, _actionsWidth == 0 ? HomeColors.Outline : HomeColors.Accent, onClick);
        _actionsWidth += width + ActionGap;
        var rowElement = row.GetComponent<UiElement>()!;
        var used = _actionsWidth - ActionGap;
        rowElement.AnchoredPosition = new Vector2((DialogWidth - used) / 2f, rowElement.AnchoredPosition.Y);
        rowElement.Size = rowElement.Size with { X = used };
        return button;
    }

    protected override void Update()
    {
        if (_countdown is null || _title is null || _info is null)
        {
            return;
        }

        // The popup stays open while lives come back (a rewarded video, the countdown), so it follows the count.
        var lives = PlayerLiveManager.Instance;
        var left = lives?.LivesLeft ?? 0;
        _title.Text = left > 0 ? "You can play again" : NoLivesTitle;
        _info.Text = left switch
        {
            <= 0 => NoLivesInfo,
            1 => "You have 1 life. Pick a song to play.",
            _ => $"You have {left} lives. Pick a song to play.",
        };
        _countdown.Text = lives is null || left >= PlayerLiveManager.MAX_LIVES
            ? "Your lives are full again"
            : "Next life in " + GameUtils.SecondsToText(lives.SecondsToNextLife);
    }
}
