/*
 * Checks how lives are spent, regained and stored. The count and the stamp from which the next
 * life is timed live in the preferences of a data folder, so a test writes them through GameStore,
 * calls Restart to imitate a new launch, and lets StartDisplay build the panel that reads them.
 * The wall clock moves only when a test sets it, while stepping the world just runs the display's
 * timer; Advance does both. Some tests open a second game on the same folder to show that the two
 * share one count.
 */
using Tandem.Game.Lives;
using Tandem.Game.Songs;
using Tandem.Game.Tests.Support;

namespace Tandem.Game.Tests.Lives;

/// <summary>Lives on the injected wall clock, across simulated launches on one data folder.</summary>
public sealed class PlayerLiveManagerTests : IDisposable
{
    private static readonly DateTime Now = new(2026, 3, 3, 14, 5, 9);

    /// <summary>
    /// Each test gets a folder of its own, so no stored lives leak from one test into another.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tandem-lives-" + Guid.NewGuid().ToString("N"));
    private readonly TestGame _game;

    public PlayerLiveManagerTests()
    {
        _game = TestGame.ForHome(_data, Now);
    }

    public void Dispose()
    {
        // The game is shut down before its data folder is deleted from under it.
        _game.Dispose();
        Directory.Delete(_data, true);
    }

    [Fact]
    public void AFreshInstallIsFullAndTheFirstPlayStartsTheCountdown()
    {
        var lives = StartDisplay();
        Assert.Equal(("10/10", "MAX", 1f), Shown(lives));

        Assert.True(lives.ConsumeLife());

        Assert.Equal(9, GameStore.PlayerLives);
        Assert.Equal("03/03/2026 14:05:09", _game.World.Preferences.GetString(GameStore.PlayerLiveConsumedTimeKey));
    }

    /// <summary>
    /// One life returns for each full 10 minutes since the stamp. After 605 s, 9 becomes 10, and a
    /// full count drops the stamp. After 25 minutes, 7 becomes 9 with 5 of 10 minutes gone, so 5:00
    /// and a slider of 0.5. After 270 s nothing is gained: 330 s remain, and the slider is 270 /
    /// 600 = 0.45.
    /// </summary>
    [Theory]
    [InlineData(9, 605, "10/10", "MAX", 1f)]
    [InlineData(7, 25 * 60, "9/10", "5:00", 0.5f)]
    [InlineData(7, 4 * 60 + 30, "7/10", "5:30", 0.45f)]
    // The clock was set back 30 s behind the stamp: nothing is gained, the countdown reads past 10:00.
    [InlineData(7, -30, "7/10", "10:30", 0f)]
    public void ANewLaunchRegeneratesFromTheStoredStamp(int stored, int secondsAgo, string count, string countdown,
        float slider)
    {
        GameStore.PlayerLives = stored;
        GameStore.PlayerLiveConsumedTime = Now.AddSeconds(-secondsAgo);
        _game.Restart();

        var lives = StartDisplay();

        var shown = Shown(lives);
        Assert.Equal((count, countdown), (shown.Count, shown.Countdown));
        Assert.Equal(slider, shown.Slider, 3);
        Assert.Equal(count == "10/10", !_game.World.Preferences.HasKey(GameStore.PlayerLiveConsumedTimeKey));
    }

    [Fact]
    public void AGainRestartsTheIntervalSoTheNextLifeIsTenMinutesAway()
    {
        GameStore.PlayerLives = 7;
        GameStore.PlayerLiveConsumedTime = Now.AddMinutes(-25);
        _game.Restart();
        var lives = StartDisplay();

        Advance(1);

        // The 25 minutes gave two lives and moved the stamp to the moment of the gain, not to 5
        // minutes before it. The left-over 5 minutes are therefore not credited, and one second
        // later 9:59 remain.
        Assert.Equal(("9/10", "9:59"), (Shown(lives).Count, Shown(lives).Countdown));
        Assert.Equal(9, GameStore.PlayerLives);
        Assert.Equal(Now, GameStore.PlayerLiveConsumedTime);
    }

    [Fact]
    public void AfterTheClockWasSetBackTheFirstLifeComesTenMinutesAfterTheStamp()
    {
        GameStore.PlayerLives = 7;
        GameStore.PlayerLiveConsumedTime = Now.AddSeconds(30);
        _game.Restart();
        var lives = StartDisplay();

        // The stamp lies 30 s ahead, so the life is due 30 + 600 s from now and this stops one
        // second short of it.
        Advance(30 + 599);
        Assert.Equal(("7/10", "0:01"), (Shown(lives).Count, Shown(lives).Countdown));
        Advance(1);
        Assert.Equal("8/10", Shown(lives).Count);
    }

    [Fact]
    public void WithNoStoredStampTheLivesAreFilled()
    {
        GameStore.PlayerLives = 3;
        _game.Restart();

        // A count below 10 with no stamp has nothing to time the next life from, so the start
        // fills it up instead of leaving it stuck at 3.
        var lives = StartDisplay();

        Assert.Equal(("10/10", "MAX", 1f), Shown(lives));
        Assert.Equal(10, GameStore.PlayerLives);
    }

    [Fact]
    public void ARewardAtNineLivesCapsAtTenAndDeletesTheStamp()
    {
        GameStore.PlayerLives = 9;
        GameStore.PlayerLiveConsumedTime = Now.AddMinutes(-3);
        _game.Restart();
        var lives = StartDisplay();

        // 9 + 3 would be 12; the count stops at 10, and with nothing left to regain the stamp goes
        // too.
        lives.UpdateLive(3);

        Assert.Equal(("10/10", "MAX", 1f), Shown(lives));
        Assert.Equal(10, GameStore.PlayerLives);
        Assert.False(_game.World.Preferences.HasKey(GameStore.PlayerLiveConsumedTimeKey));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void AddingLessThanOneLifeChangesNothing(int amount)
    {
        var stamp = Now.AddMinutes(-3);
        GameStore.PlayerLives = 6;
        GameStore.PlayerLiveConsumedTime = stamp;
        _game.Restart();
        var lives = StartDisplay();

        // A negative amount takes no lives away either, and the running interval keeps its stamp.
        lives.UpdateLive(amount);

        Assert.Equal(6, GameStore.PlayerLives);
        Assert.Equal(stamp, GameStore.PlayerLiveConsumedTime);
    }

    [Fact]
    public void SpendingWhileCountingKeepsTheIntervalAndNoneIsSpentAtZero()
    {
        var stamp = Now.AddMinutes(-3);
        GameStore.PlayerLives = 1;
        GameStore.PlayerLiveConsumedTime = stamp;
        _game.Restart();
        var lives = StartDisplay();

        // The first spend takes the last life and leaves the stamp alone, so the 3 minutes already
        // waited still count. The second finds 0 and reports false.
        Assert.True(lives.ConsumeLife());
        Assert.False(lives.ConsumeLife());

        Assert.Equal(0, GameStore.PlayerLives);
        Assert.Equal(stamp, GameStore.PlayerLiveConsumedTime);
    }

    [Fact]
    public void AManagerThatNeverStartedStillSpendsFromThePersistedCount()
    {
        GameStore.PlayerLives = 4;
        GameStore.PlayerLiveConsumedTime = Now.AddMinutes(-1);
        _game.Restart();
        var hidden = _game.World.CreateObject("ResultsPanel");
        // On an inactive object the manager is created but does not start, so the spend below has
        // to work from the stored count of 4 and not from anything loaded at the start.
        hidden.SetActive(false);

        var lives = LivesPanel.Create(hidden);
        _game.World.Step();

        Assert.Same(lives, PlayerLiveManager.Instance);
        Assert.True(PlayerLiveManager.Instance!.ConsumeLife());
        Assert.Equal(3, GameStore.PlayerLives);
    }

    [Theory]
    [InlineData(15, "10/10")]
    [InlineData(-3, "0/10")]
    public void A_stored_count_outside_0_to_10_is_clamped_when_read(int stored, string shown)
    {
        // Writes the raw preference, past the GameStore property, to get a value out of range into
        // storage. The stamp of now keeps regeneration and the fill-up for a missing stamp out of
        // the result.
        _game.World.Preferences.SetInt(GameStore.PlayerLivesKey, stored);
        GameStore.PlayerLiveConsumedTime = Now;

        var lives = StartDisplay();

        Assert.Equal(shown, lives.TextLives!.Text);
        Assert.InRange(GameStore.PlayerLives, 0, PlayerLiveManager.MAX_LIVES);
    }

    [Fact]
    public void Two_games_on_one_data_folder_each_spend_their_own_life_and_see_the_others()
    {
        var mine = StartDisplay();
        using var other = TestGame.ForHome(_data, Now);
        var theirs = LivesPanel.Create(other.World.CreateObject("HomeCanvas"));
        other.World.Step();

        Assert.True(theirs.ConsumeLife());
        _game.World.Step();
        // This game started with 10 on display, but its spend must begin from the 9 the other game
        // has stored; starting from its own 10 would store 9 again and lose one spend.
        Assert.True(mine.ConsumeLife());

        Assert.Equal(8, GameStore.PlayerLives);
        Assert.Equal(8, mine.LivesLeft);
        other.World.StepSeconds(1.01);
        Assert.Equal("8/10", theirs.TextLives!.Text);
    }

    [Fact]
    public void A_life_due_in_two_games_on_one_data_folder_comes_back_once()
    {
        GameStore.PlayerLives = 7;
        GameStore.PlayerLiveConsumedTime = Now.AddSeconds(-(10 * 60 + 5));
        _game.Restart();
        using var other = TestGame.ForHome(_data, Now);
        var theirs = LivesPanel.Create(other.World.CreateObject("HomeCanvas"));
        var mine = StartDisplay();
        // This game starts first and claims the life that was due after 605 s, which also moves
        // the shared stamp to now.
        Assert.Equal("8/10", mine.TextLives!.Text);

        other.World.StepSeconds(1.01);

        // The other game, whose clock also stands at now, reads the new stamp, finds no time
        // elapsed and grants nothing: still 8 lives, with the full 10:00 to go.
        Assert.Equal(("8/10", "10:00"), (theirs.TextLives!.Text, theirs.TextTimeToRegenerate!.Text));
        Assert.Equal(8, GameStore.PlayerLives);
    }

    /// <summary>
    /// Builds the panel and steps once so that the manager starts and fills its texts; a test must
    /// store its lives and stamp before calling this.
    /// </summary>
    private PlayerLiveManager StartDisplay()
    {
        var lives = LivesPanel.Create(_game.World.CreateObject("HomeCanvas"));
        _game.World.Step();
        Assert.Same(lives, PlayerLiveManager.Instance);
        return lives;
    }

    private void Advance(int seconds)
    {
        // The wall clock moves first, so that the timer call in the step below already sees the
        // new time.
        _game.Now = _game.Now.AddSeconds(seconds);
        // A little over one period, so that exactly one more timer call falls in it.
        _game.World.StepSeconds(1.01);
    }

    private static (string Count, string Countdown, float Slider) Shown(PlayerLiveManager lives)
    {
        return (lives.TextLives!.Text, lives.TextTimeToRegenerate!.Text, lives.SliderTime!.Value);
    }
}
