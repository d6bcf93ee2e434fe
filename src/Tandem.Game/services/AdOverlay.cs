using System.Numerics;
using Tandem.Engine.Core;
using Tandem.Engine.Drawing;
using Tandem.Engine.Hosting;
using Tandem.Engine.Input;
using Tandem.Engine.UI;
using Tandem.Game.Common;

namespace Tandem.Game.Services;

/// <summary>
/// An advertisement on screen, above everything and taking every click. An interstitial can be skipped
/// after <see cref="SkipAfterSeconds"/>; a rewarded video counts down and may be closed at any time, but
/// only a closed one that ran to its end counts as finished. Reports its result exactly once.
/// </summary>
public class AdOverlay : Component
{
    public const string ObjectName = "AdOverlay";
    public const float InterstitialSeconds = 10f;
    public const float RewardedSeconds = 15f;
    public const float SkipAfterSeconds = 5f;

    private const float CardWidth = 760f;
    private const float CardHeight = 470f;
    private const float BarWidth = CardWidth - 64f;

    private static readonly WorldSlot<AdOverlay?> _shown = new();

    private Action<ShowResult> _onClosed = static _ => { };
    private Label _status = null!;
    private Label _buttonText = null!;
    private Button _button = null!;
    private Rectangle _progress = null!;
    private bool _reported;

    /// <summary>
    /// Whether an advertisement is on screen. It takes the keys meant for it: the screens under it leave them be,
    /// through the end of the frame in which it closes (so the Escape that closes it does nothing else).
    /// </summary>
    public static bool IsShowing => _shown.Value is not null;

    /// <summary>Whether this is a rewarded video (else an interstitial).</summary>
    public bool Rewarded { get; private set; }

    /// <summary>Seconds shown so far.</summary>
    public float Elapsed { get; private set; }

    /// <summary>The advertisement ran to its end; closing it now reports finished.</summary>
    public bool Watched => Elapsed >= Duration;

    /// <summary>The skip or close control (shown once it may be used).</summary>
    public Button CloseButton => _button;

    /// <summary>The line under the advertisement: the countdown, then what closing will do.</summary>
    public string StatusText => _status.Text;

    private float Duration => Rewarded ? RewardedSeconds : InterstitialSeconds;

    private bool CanClose => Rewarded || Elapsed >= SkipAfterSeconds;

    /// <summary>Opens an overlay that survives scene loads; <paramref name="onClosed"/> gets its result.</summary>
    public static AdOverlay Open(World world, bool rewarded, Action<ShowResult> onClosed)
    {
        var scrim = HomeUi.AddRoot<Rectangle>(world, ObjectName);
        scrim.GameObject.KeepAcrossScenes();
        scrim.Color = new Color(0.02f, 0.02f, 0.05f, 0.94f);
        scrim.BlocksPointer = true;
        var root = scrim.GameObject;

        var card = HomeUi.Add<Rectangle>(root, "AdCard", 0, 0, CardWidth, CardHeight);
        card.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CardWidth, CardHeight));
        card.Color = HomeColors.Surface;
        card.Roundness = 0.06f;
        var c = card.GameObject;
        HomeUi.Text(c, "AdCaption", rewarded ? "REWARDED VIDEO" : "ADVERTISEMENT", 32, 20, 400, 22, 15, HomeColors.Muted);
        BuildCreative(c);

        var overlay = root.AddComponent<AdOverlay>();
        overlay.Rewarded = rewarded;
        overlay._onClosed = onClosed;
        HomeUi.Pill(c, "AdProgressTrack", 32, 350, BarWidth, 6, HomeColors.SurfaceRaised);
        overlay._progress = HomeUi.Pill(c, "AdProgress", 32, 350, 0, 6, rewarded ? HomeColors.Success : HomeColors.Accent);
        overlay._status = HomeUi.Text(c, "AdStatus", string.Empty, 32, 384, 460, 56, 22, HomeColors.Text);
        overlay._button = HomeUi.Button(c, "AdClose", string.Empty, CardWidth - 32 - 170, 384, 170, 54,
            HomeColors.Outline, overlay.OnCloseClicked);
        overlay._buttonText = overlay._button.GameObject.GetComponentInChildren<Label>()!;
        overlay.Refresh();
        _shown.Value = overlay;
        return overlay;
    }

    protected override void Update()
    {
        Elapsed = MathF.Min(Elapsed + Time.DeltaTimeF, Duration);
        Refresh();
        if (Input.GetKeyDown(Key.Escape))
        {
            OnCloseClicked();
        }
    }

    protected override void OnDestroy()
    {
        if (_shown.Value == this)
        {
            _shown.Value = null;
        }
        // Taken down some other way: still one result.
        Report(Watched ? ShowResult.Finished : ShowResult.Skipped);
    }

    private static void BuildCreative(GameObject card)
    {
        var art = HomeUi.Add<Rectangle>(card, "AdCreative", 32, 56, CardWidth - 64, 270);
        art.Color = HomeColors.SurfaceRaised;
        art.Roundness = 0.08f;
        var a = art.GameObject;
        HomeUi.Pill(a, "AdBlue", 60, 70, 130, 130, HomeColors.Accent);
        HomeUi.Pill(a, "AdRed", 130, 70, 130, 130, HomeColors.AccentRed.WithAlpha(0.85f));
        HomeUi.Text(a, "AdHeadline", "Tandem Song Packs", 300, 74, 380, 48, 36);
        // room for two lines each: on a small window, where text keeps a legible size, they need them
        HomeUi.Text(a, "AdLine", "New songs for both hands, every month.", 300, 126, 380, 58, 19, HomeColors.Muted)
            .Overflow = TextOverflow.Wrap;
        HomeUi.Text(a, "AdFootnote", "A sample advertisement shown by this build.", 300, 190, 380, 58, 15,
            HomeColors.Muted).Overflow = TextOverflow.Wrap;
    }

    private void Refresh()
    {
        var left = (int)MathF.Ceiling(Duration - Elapsed);
        _progress.Size = _progress.Size with { X = BarWidth * Elapsed / Duration };
        _button.GameObject.SetActive(CanClose);
        if (Watched)
        {
            _status.Text = Rewarded ? "Reward earned. Close to collect it." : "Thanks for watching.";
            _buttonText.Text = "Close";
            _button.Color = HomeColors.Accent;
        }
        else if (Rewarded)
        {
            _status.Text = $"Reward in {left} s. Closing now gives no reward.";
            _buttonText.Text = "Close";
        }
        else
        {
            _status.Text = CanClose ? $"Ends in {left} s" : $"You can skip in {(int)MathF.Ceiling(SkipAfterSeconds - Elapsed)} s";
            _buttonText.Text = "Skip";
        }
    }

    private void OnCloseClicked()
    {
        if (!CanClose)
        {
            return;
        }

        Report(Watched ? ShowResult.Finished : ShowResult.Skipped);
        Destroy(GameObject);
    }

    private void Report(ShowResult result)
    {
        if (_reported)
        {
            return;
        }

        _reported = true;
        _onClosed(result);
    }
}
