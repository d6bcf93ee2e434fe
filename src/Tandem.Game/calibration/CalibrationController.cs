using Tandem.Engine.Audio;
using Tandem.Engine.Core;
using Tandem.Engine.Drawing;
using Tandem.Engine.Input;
using Tandem.Engine.UI;
using Tandem.Game.Common;
using Tandem.Game.Gameplay;
using Tandem.Game.Scenes;
using Tandem.Game.Settings;
using Tandem.Game.Songs;

namespace Tandem.Game.Calibration;

/// <summary>
/// Runs the calibration: plays the click track, takes each press of a side key (or a touch) as a tap on
/// the track's heard clock, shows it on the early/late meter, and at the end offers the median offset
/// (<see cref="CalibrationResult"/>) to apply, or a retry, or leaving without a change.
/// </summary>
public class CalibrationController : Component
{
    // Scene wiring.
    public AudioPlayer Player = null!;
    public HitErrorMeter Meter = null!;
    public Label TextStatus = null!;
    public Label TextDetail = null!;
    public Label TextFooter = null!;
    public GameObject Choices = null!;
    public Button ButtonApply = null!;
    public Rectangle[] Dots = [];
    public Color DotIdle;
    public Color DotPassed;

    private readonly List<double> _taps = new();
    private readonly double[] _clicks = Enumerable.Range(0, ClickTrack.TapClicks).Select(ClickTrack.TapTime).ToArray();
    private AudioClip? _clip;
    private Key[] _blueKeys = [];
    private Key[] _redKeys = [];

    /// <summary>The result of the last run; null while the track plays.</summary>
    public CalibrationResult? Result { get; private set; }

    /// <summary>Taps of this run, in seconds of the track as the player heard it.</summary>
    public IReadOnlyList<double> Taps => _taps;

    /// <summary>Track times of the clicks to tap.</summary>
    public IReadOnlyList<double> Clicks => _clicks;

    /// <summary>Raised when a run begins (the first, and each retry).</summary>
    public event Action? Began;

    /// <summary>Raised when the track has played out, with its result.</summary>
    public event Action<CalibrationResult>? Finished;

    protected override void Start()
    {
        // the keys and buttons that press the stations in a play
        var keys = new KeyBindings(World.Preferences);
        _blueKeys = PlaySceneBuilder.StationKeys(keys, Polarity.Positive);
        _redKeys = PlaySceneBuilder.StationKeys(keys, Polarity.Negative);
        _clip = World.Audio.CreateClip("Calibration", ClickTrack.Samples(), ClickTrack.SampleRate);
        Begin();
    }

    /// <summary>Plays the track from the start and forgets the taps of a run before.</summary>
    public void Begin()
    {
        _taps.Clear();
        Meter.Clear();
        Result = null;
        Choices.SetActive(false);
        TextFooter.Text = "Your audio offset now: " + Signed(GameStore.AudioOffset) + " ms   ·   Esc leaves it as it is";
        // the heard clock, with no offset: the offset is what is being measured
        Player.Offset = 0;
        Player.Clip = _clip;
        Player.Play();
        Began?.Invoke();
    }

    /// <summary>Keeps the result as the audio offset, when it is usable. Returns whether it did.</summary>
    public bool Store()
    {
        if (Result is not { IsUsable: true } result)
        {
            return false;
        }
        GameStore.AudioOffset = result.OffsetMs;
        Log.Info("Audio offset calibrated: " + result.OffsetMs + " ms");
        return true;
    }

    /// <summary>Apply: keeps the result and goes back to the song menu.</summary>
    public void Apply()
    {
        if (Store())
        {
            Leave();
        }
    }

    /// <summary>Retry: runs the track again.</summary>
    public void Retry() => Begin();

    /// <summary>Cancel: back to the song menu, the offset as it was.</summary>
    public void Cancel() => Leave();

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.PadBack))
        {
            Cancel();
            return;
        }
        if (Result is not null)
        {
            return;
        }

        var now = Player.TimeD;
        ReadTaps(now);
        ShowProgress(now);
        // the last tap may come as late after the last click as a tap counts
        if (now > _clicks[^1] + CalibrationResult.MaxLate + 0.1 || (!Player.IsPlaying && now > _clicks[0]))
        {
            Finish();
        }
    }

    protected override void OnDestroy()
    {
        Player.Stop();
        if (_clip is not null)
        {
            World.Audio.Unload(_clip);
        }
    }

    private void ReadTaps(double now)
    {
        foreach (var key in _blueKeys)
        {
            if (Input.GetKeyDown(key))
            {
                Tap(now, Polarity.Positive);
            }
        }
        foreach (var key in _redKeys)
        {
            if (Input.GetKeyDown(key))
            {
                Tap(now, Polarity.Negative);
            }
        }
        foreach (var touch in Input.Touches)
        {
            if (touch.Phase == TouchPhase.Began)
            {
                Tap(now, touch.Position.X > Input.ScreenWidth / 2f ? Polarity.Negative : Polarity.Positive);
            }
        }
    }

    private void Tap(double now, Polarity side)
    {
        _taps.Add(now);
        if (CalibrationResult.OffsetOf(now, _clicks) is { } offset)
        {
            Meter.AddHit((float)offset, side);
        }
    }

    private void ShowProgress(double now)
    {
        var passed = 0;
        while (passed < _clicks.Length && _clicks[passed] <= now)
        {
            passed++;
        }
        for (var i = 0; i < Dots.Length; i++)
        {
            Dots[i].Color = i < passed ? DotPassed : DotIdle;
        }
        if (now < ClickTrack.CountInTime(0) - 0.05)
        {
            TextStatus.Text = "Get ready";
            TextDetail.Text = "Four low clicks count you in";
        }
        else if (passed == 0)
        {
            var count = (int)Math.Floor((now - ClickTrack.CountInTime(0)) / ClickTrack.Beat + 0.05);
            TextStatus.Text = (Math.Clamp(count, 0, ClickTrack.CountIn - 1) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            TextDetail.Text = "Then tap on every high click";
        }
        else
        {
            TextStatus.Text = "Tap!";
            TextDetail.Text = "Click " + passed + " of " + _clicks.Length;
        }
    }

    private void Finish()
    {
        Player.Stop();
        var result = CalibrationResult.From(_taps, _clicks);
        Result = result;
        foreach (var dot in Dots)
        {
            dot.Color = DotPassed;
        }
        if (result.IsUsable)
        {
            TextStatus.Text = "Offset: " + Signed(result.OffsetMs) + " ms";
            TextDetail.Text = Lean(result.OffsetMs) + " (median of " + result.Counted + " taps"
                + (result.Ignored > 0 ? ", " + result.Ignored + " ignored" : "") + ")";
        }
        else
        {
            TextStatus.Text = "Too few taps";
            TextDetail.Text = result.Counted + " of " + _clicks.Length + " taps were near a click; at least "
                + CalibrationResult.MinCounted + " are needed";
        }
        ButtonApply.Interactable = result.IsUsable;
        TextFooter.Text = "Your audio offset now: " + Signed(GameStore.AudioOffset) + " ms";
        Choices.SetActive(true);
        Finished?.Invoke(result);
    }

    private static string Lean(int ms) => ms switch
    {
        0 => "Right on the clicks",
        < 0 => "Your taps land " + -ms + " ms before the clicks",
        _ => "Your taps land " + ms + " ms after the clicks",
    };

    private static string Signed(int ms) => ms > 0 ? "+" + ms : ms.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void Leave()
    {
        Player.Stop();
        World.Scenes.LoadSceneAsync(HomeScene.Name);
    }
}
