using System.Globalization;
using Tandem.Engine.Core;
using Tandem.Engine.Hosting;
using Tandem.Engine.UI;
using Tandem.Game.Lives;

namespace Tandem.Game.Menu;

/// <summary>
/// The download panel: the progress of a download (share and bytes) with Cancel, or a message when a song
/// cannot be made ready, or a notice the launch gathered for the player (shown when the scene starts).
/// </summary>
public class ProgressController : Component
{
    private static readonly WorldSlot<ProgressController?> _instance = new();

    /// <summary>The one in the current world, or null.</summary>
    public static ProgressController? Instance
    {
        get => _instance.Value;
        set => _instance.Value = value;
    }

    private readonly Queue<Notice> _notices = new();
    private GameObject? _progressBar;
    private UiElement? _progressMask;
    private UiElement? _loadingBar;
    private Label? _headLineText;
    private Label? _mainInfoText;
    private Label? _extraInfoText;
    private Button? _confirmButton;
    private Label? _bytesText;
    private Button? _cancelButton;
    private float _maxWidth;
    private float _progress;
    private bool _showsError;
    private Action? _cancel;

    /// <summary>The panel reports a download that ended well (a full bar, no apology).</summary>
    public bool ShowsFinishedDownload => !_showsError && _progress >= 1f;

    /// <summary>True while the panel is open.</summary>
    public bool IsOpen => World.Panels.IsOpen(GameObject);

    /// <summary>Width of the filled part of the bar.</summary>
    public float LoadingBarWidth => _loadingBar?.Size.X ?? 0f;

    protected override void Update()
    {
        // A play refused for want of lives leaves its finished download panel beneath the lives popup, with no
        // way to close it.
        if (ShowsFinishedDownload && IsOpen && World.Panels.FindPanel(LivesPopup.PanelName) is { } popup
            && World.Panels.IsOpen(popup))
        {
            World.Panels.Close(GameObject);
        }
    }

    /// <summary>Scene wiring.</summary>
    public void Bind(GameObject progressBar, UiElement progressMask, UiElement loadingBar, Label headLine,
        Label mainInfo, Label extraInfo, Button confirmButton)
    {
        _progressBar = progressBar;
        _progressMask = progressMask;
        _loadingBar = loadingBar;
        _headLineText = headLine;
        _mainInfoText = mainInfo;
        _extraInfoText = extraInfo;
        _confirmButton = confirmButton;
        // The panel is usually hidden when the scene starts, and then its Start only runs once it is first
        // shown, after the first report: take the full width now as well.
        _maxWidth = progressMask.Size.X;
    }

    /// <summary>Scene wiring: the line with the share and the bytes, and the Cancel button of a download.</summary>
    public void BindDownload(Label bytes, Button cancel)
    {
        _bytesText = bytes;
        _cancelButton = cancel;
    }

    protected override void Awake()
    {
        Instance = this;
    }

    /// <summary>Shows the messages the launch gathered for the player (one after another), if any.</summary>
    public void ShowLaunchNotices()
    {
        foreach (var notice in World.TakeNotices())
        {
            _notices.Enqueue(notice);
        }

        if (_notices.Count > 0 && !IsOpen)
        {
            ShowNextNotice();
        }
    }

    protected override void Start()
    {
        _maxWidth = _progressMask?.Size.X ?? 0f;
    }

    public void UpdateProgress(float progress)
    {
        _progress = progress;
        _showsError = false;
        Display();
        SetTexts("Download", "Just a moment", "We're getting things ready");
        _progressBar?.SetActive(true);
        _confirmButton?.GameObject.SetActive(false);
        _cancelButton?.GameObject.SetActive(true);
        if (_loadingBar is not null)
        {
            _loadingBar.Size = _loadingBar.Size with { X = _maxWidth * progress };
        }

        if (_bytesText is not null)
        {
            _bytesText.Text = Percent(progress);
        }
    }

    /// <summary>
    /// The progress of a download: the share, the bytes so far and of the whole (-1 when unknown), and what
    /// Cancel (or Escape) does.
    /// </summary>
    public void UpdateProgress(float progress, long received, long expected, Action cancel)
    {
        UpdateProgress(progress);
        _cancel = cancel;
        if (_bytesText is not null && received > 0)
        {
            _bytesText.Text = expected > 0
                ? Percent(progress) + "  ·  " + Size(received) + " of " + Size(expected)
                : Size(received);
        }
    }

    /// <summary>The panel in its error state with the download's own apology.</summary>
    public void DisplayError()
    {
        DisplayError("Couldn't download the song", "Please check if you're connected");
    }

    /// <summary>The panel in its error state: what failed and why.</summary>
    public void DisplayError(string mainInfo, string extraInfo)
    {
        _showsError = true;
        _cancel = null;
        Display();
        SetTexts("Sorry!", mainInfo, extraInfo);
        _progressBar?.SetActive(false);
        _cancelButton?.GameObject.SetActive(false);
        _confirmButton?.GameObject.SetActive(true);
    }

    /// <summary>Cancel and Escape: stops the download in progress (if any) and closes the panel.</summary>
    public void Cancel()
    {
        var cancel = _cancel;
        _cancel = null;
        cancel?.Invoke();
        Close();
    }

    /// <summary>The confirm button: the next notice, or the panel closes.</summary>
    public void Confirm()
    {
        if (_notices.Count > 0)
        {
            ShowNextNotice();
            return;
        }

        Close();
    }

    /// <summary>Closes the panel; a download it showed is no longer tied to it.</summary>
    public void Close()
    {
        _cancel = null;
        if (IsOpen)
        {
            World.Panels.Close(GameObject);
        }
    }

    private void ShowNextNotice()
    {
        var notice = _notices.Dequeue();
        DisplayError(notice.Title, notice.Detail);
    }

    private void Display()
    {
        World.Panels.OpenOverlay(GameObject);
    }

    private void SetTexts(string headLine, string mainInfo, string extraInfo)
    {
        if (_headLineText is not null)
        {
            _headLineText.Text = headLine;
        }

        if (_mainInfoText is not null)
        {
            _mainInfoText.Text = mainInfo;
        }

        if (_extraInfoText is not null)
        {
            _extraInfoText.Text = extraInfo;
        }
    }

    private static string Percent(float share) =>
        ((int)MathF.Floor(Math.Clamp(share, 0f, 1f) * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    private static string Size(long bytes) => bytes >= 1024 * 1024
        ? (bytes / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture) + " MB"
        : Math.Max(1, bytes / 1024).ToString(CultureInfo.InvariantCulture) + " KB";
}
