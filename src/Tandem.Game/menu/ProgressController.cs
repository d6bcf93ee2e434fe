using Tandem.Engine.Core;
using Tandem.Engine.Hosting;
using Tandem.Engine.UI;

namespace Tandem.Game.Menu;

/// <summary>The download panel: the progress of a download, or an apology when it failed.</summary>
public class ProgressController : Component
{
    private static readonly WorldSlot<ProgressController?> _instance = new();

    /// <summary>The one in the current world, or null.</summary>
    public static ProgressController? Instance
    {
        get => _instance.Value;
        set => _instance.Value = value;
    }

    private GameObject? _progressBar;
    private UiElement? _progressMask;
    private UiElement? _loadingBar;
    private Label? _headLineText;
    private Label? _mainInfoText;
    private Label? _extraInfoText;
    private Button? _confirmButton;
    private float _maxWidth;
    private float _progress;
    private bool _showsError;

    /// <summary>The panel reports a download that ended well (a full bar, no apology).</summary>
    public bool ShowsFinishedDownload => !_showsError && _progress >= 1f;

    /// <summary>Width of the filled part of the bar.</summary>
    public float LoadingBarWidth => _loadingBar?.Size.X ?? 0f;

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

    protected override void Awake()
    {
        Instance = this;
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
        if (_loadingBar is not null)
        {
            _loadingBar.Size = _loadingBar.Size with { X = _maxWidth * progress };
        }
    }

    public void DisplayError()
    {
        _showsError = true;
        Display();
        SetTexts("Sorry!", "Couldn't download the song", "Please check if you're connected");
        _progressBar?.SetActive(false);
        _confirmButton?.GameObject.SetActive(true);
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
}
