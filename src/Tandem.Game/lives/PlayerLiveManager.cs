using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Tandem.Engine.Core;
using Tandem.Engine.Hosting;
using Tandem.Engine.UI;
using Tandem.Game.Songs;

namespace Tandem.Game.Lives;

/// <summary>
/// Keeps the lives left (at most <see cref="MAX_LIVES"/>), gives one back per ten minutes of wall-clock
/// time while below the cap, persists every change through <see cref="GameStore"/> and draws the count,
/// the countdown and the slider. Several games may share one data folder: every change re-reads the stored
/// count and time under the preferences' lock and writes them back in the same step, so no spent or gained
/// life is lost to another process.
/// </summary>
public class PlayerLiveManager : Component
{
    public const int MAX_LIVES = GameStore.MaxPlayerLives;

    private static readonly WorldSlot<PlayerLiveManager?> _instance = new();

    /// <summary>The one in the current world, or null.</summary>
    public static PlayerLiveManager? Instance
    {
        get => _instance.Value;
        set => _instance.Value = value;
    }

    private static readonly TimeSpan _newLifeInterval = new(0, 10, 0);

    public Label? TextLives;
    public Label? TextTimeToRegenerate;
    public Slider? SliderTime;

    [SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The name the design gives")]
    private DateTime lostLifeTimeStamp;
    [SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The name the design gives")]
    private int livesLeft;

    /// <summary>Lives left as the manager sees them.</summary>
    public int LivesLeft => livesLeft;

    /// <summary>Whole seconds until the next life, 0 at full lives (as last computed by the timer).</summary>
    public int SecondsToNextLife { get; private set; }

    protected override void Awake()
    {
        // Published and loaded at creation too, so a display that sits on a hidden panel (never started)
        // still spends from the persisted count.
        Instance = this;
        ReadPersisted();
    }

    protected override void Start()
    {
        Instance = this;
        ReadPersisted();
        UpdateLiveSlider(0, 0f);
        UpdateLivesUI();
        StartTimer(GenerateLives, 0f, 1f);
    }

    /// <summary>Spends one life; false when none was left.</summary>
    public bool ConsumeLife()
    {
        var spent = false;
        World.Preferences.Update(() =>
        {
            ReadPersisted();
            if (livesLeft <= 0)
            {
                return;
            }

            if (livesLeft == MAX_LIVES)
            {
                lostLifeTimeStamp = Now;
            }

            livesLeft--;
            Persist();
            spent = true;
        });
        return spent;
    }

    /// <summary>Adds lives (capped at <see cref="MAX_LIVES"/>) and starts a new interval; amounts below 1 do nothing.</summary>
    public void UpdateLive(int increasedAmount)
    {
        if (increasedAmount < 1)
        {
            return;
        }

        World.Preferences.Update(() =>
        {
            ReadPersisted();
            Gain(increasedAmount);
        });
        ShowGain();
    }

    private DateTime Now => World.WallClock.Now;

    private void ReadPersisted()
    {
        livesLeft = GameStore.PlayerLives;
        lostLifeTimeStamp = GameStore.PlayerLiveConsumedTime;
    }

    private void Gain(int increasedAmount)
    {
        livesLeft = (int)Math.Min((long)livesLeft + increasedAmount, MAX_LIVES);
        lostLifeTimeStamp = Now;
        Persist();
    }

    private void ShowGain()
    {
        UpdateLivesUI();
        if (livesLeft == MAX_LIVES)
        {
            UpdateLiveSlider(0, 1f);
        }
    }

    private void GenerateLives()
    {
        // Another game on the same data folder may have spent or gained lives since the last call.
        var shown = livesLeft;
        World.Preferences.Refresh();
        ReadPersisted();
        if (livesLeft != shown)
        {
            UpdateLivesUI();
        }

        if (livesLeft >= MAX_LIVES)
        {
            if (shown < MAX_LIVES)
            {
                UpdateLiveSlider(0, 1f);
            }

            return;
        }

        // The countdown follows from what was just read; only a life that is due takes the lock, where the
        // stored state is read again and the gain decided (another game may have taken it first).
        var (gained, remainder, overflowed) = DueLives();
        if (gained >= 1)
        {
            (gained, remainder, overflowed) = TakeDueLives();
            // a life came back, here or (found under the lock) in another game
            if (gained >= 1 || livesLeft >= MAX_LIVES)
            {
                ShowGain();
            }
        }

        if (!overflowed)
        {
            var intervalSeconds = (int)_newLifeInterval.TotalSeconds;
            UpdateLiveSlider(intervalSeconds - remainder, remainder / (float)intervalSeconds);
        }
    }

    // Under the lock (and so apart from the check above, which makes no closure every second).
    private (int Gained, int Remainder, bool Overflowed) TakeDueLives()
    {
        var due = (Gained: 0, Remainder: 0, Overflowed: false);
        World.Preferences.Update(() =>
        {
            ReadPersisted();
            if (livesLeft >= MAX_LIVES)
            {
                return;
            }

            due = DueLives();
            if (due.Gained >= 1)
            {
                Gain(due.Gained);
            }
        });
        return due;
    }

    // Whole lives due since the last one was lost or gained, and the seconds into the next; a clock or a
    // stored time too far off to count gives every life.
    private (int Gained, int Remainder, bool Overflowed) DueLives()
    {
        try
        {
            var elapsed = ClampToInt(Math.Truncate((Now - lostLifeTimeStamp).TotalSeconds));
            var interval = (int)_newLifeInterval.TotalSeconds;
            return (elapsed / interval, elapsed % interval, false);
        }
        catch (OverflowException)
        {
            return (MAX_LIVES, 0, true);
        }
    }

    private static int ClampToInt(double seconds)
    {
        if (double.IsNaN(seconds))
        {
            throw new OverflowException();
        }

        return (int)Math.Clamp(seconds, int.MinValue, int.MaxValue);
    }

    private void UpdateLiveSlider(int secondsToNextLive, float ratio)
    {
        var full = livesLeft >= MAX_LIVES;
        SecondsToNextLife = full ? 0 : secondsToNextLive;
        if (SliderTime is not null)
        {
            SliderTime.Value = full ? 1f : ratio;
        }

        if (TextTimeToRegenerate.Exists())
        {
            TextTimeToRegenerate!.Text = full ? "MAX" : GameUtils.SecondsToText(secondsToNextLive);
        }
    }

    private void UpdateLivesUI()
    {
        if (TextLives is not null)
        {
            TextLives.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", livesLeft, MAX_LIVES);
        }
    }

    private void Persist()
    {
        GameStore.PlayerLives = livesLeft;
        if (livesLeft == MAX_LIVES)
        {
            ResetConsumedTime();
        }
        else
        {
            GameStore.PlayerLiveConsumedTime = lostLifeTimeStamp;
        }
    }

    private void ResetConsumedTime()
    {
        World.Preferences.DeleteKey(GameStore.PlayerLiveConsumedTimeKey);
    }
}
