/*
 * Plays the scene as a player would, with keys, button clicks and stepped frames, and checks what
 * pausing stops and what a restart costs. PlayWithNotes opens a play on four notes with a chosen
 * number of lives, and Tap and Pause then work the menu. Lives are kept in the static GameStore
 * and the current play in GameManager.Instance, so a restart shows as one life fewer and a
 * different manager. Tests therefore keep the first manager to compare with.
 */
using Tandem.Engine.Input;
using Tandem.Game.Common;
using Tandem.Game.Gameplay;
using Tandem.Game.Songs;
using Tandem.Game.Tests.Support;

namespace Tandem.Game.Tests.Gameplay;

/// <summary>The pause menu, its 3-2-1 resume, and the restarts it offers (menu and quick retry).</summary>
public class PauseTests
{
    /// <summary>
    /// Lives and song are set before the scene opens, so that it starts with them. The caller owns
    /// the returned game and must dispose of it.
    /// </summary>
    private static TestGame PlayWithNotes(int lives = 10)
    {
        var play = TestGame.ForLaunch();
        GameStore.PlayerLives = lives;
        if (lives < 10)
        {
            // A count below 10 is stored with the test clock's present as its consumed time, so no
            // time has gone by since then when the play opens.
            GameStore.PlayerLiveConsumedTime = play.Platform.ManualWallClock.Now;
        }
        play.UseSong(new MidiChart().Tap(72, 5).Tap(73, 5.6).Tap(74, 6.2).Tap(75, 6.8).Build(), 12, PlaySceneType.PlayCircle);
        play.Open(PlaySceneType.PlayCircle);
        return play;
    }

    /// <summary>
    /// Looks the menu up on each call, so the result belongs to the scene that is open at that
    /// moment.
    /// </summary>
    private static PauseMenu Pause(TestGame play) => play.World.Find("InGameUi")!.GetComponent<PauseMenu>()!;

    /// <summary>
    /// The press and the release each get a frame of their own, so the game can see both. A call
    /// therefore moves the play on by two frames, and the key is not left held.
    /// </summary>
    private static void Tap(TestGame play, Key key)
    {
        play.Input.Press(key);
        play.World.Step();
        play.Input.Release(key);
        play.World.Step();
    }

    [Fact]
    public void A_paused_play_holds_music_and_notes_and_judges_nothing_until_the_count_has_run()
    {
        using var play = PlayWithNotes();
        var note = play.NextNote(Polarity.Positive);
        play.World.StepSeconds(0.5);
        Tap(play, Key.Escape);

        var pause = Pause(play);
        Assert.True(pause.IsMenuShown);
        var music = play.Manager.MusicPlayer;
        // These three must stand still during the pause: the music's clock, the note's place and
        // the number of chart records waiting.
        var (clock, position, queued) = (music.TimeD, note.Transform.LocalPosition, NoteReaderCount());

        // long enough for the note to have passed its station and its miss to count, had the play gone on
        play.World.StepSeconds(4);
        // Side keys pressed in the pause must neither create a bullet nor change the results; both
        // are checked below.
        Tap(play, Key.A);
        Tap(play, Key.D);

        Assert.False(music.IsPlaying);
        Assert.Equal(clock, music.TimeD);
        Assert.Equal(position, note.Transform.LocalPosition);
        Assert.True(note.Active);
        Assert.Equal(queued, NoteReaderCount());
        Assert.Equal(new PlayResults(0, 0, 0, 0, 0), play.Manager.Results);
        Assert.DoesNotContain(play.World.Objects, o => o.GetComponent<Bullet>() is not null);

        // Resume counts three seconds of frames, then music and notes go on from where they stood
        pause.Resume();
        // Goes to 0.1 s before the end of the count, where the music must still stand. The wait of
        // at most 0.2 s that follows has to contain the end.
        play.World.StepSeconds(PauseMenu.CountFrom * PauseMenu.CountStep - 0.1);
        Assert.True(pause.IsCounting);
        Assert.Equal(clock, music.TimeD);
        Assert.True(play.World.StepUntil(() => !play.Manager.IsPaused, 0.2));
        play.World.StepSeconds(0.25);
        Assert.True(music.IsPlaying);
        // Only the 0.25 s since the resume may show on the clock; a jump over the time spent
        // paused would land far outside this range.
        Assert.InRange(music.TimeD - clock, 0.2, 0.3);
        Assert.NotEqual(position, note.Transform.LocalPosition);
        Assert.True(play.PlayToEnd());
    }

    [Fact]
    public void A_bullet_held_when_the_play_pauses_goes_without_a_miss()
    {
        using var play = PlayWithNotes();
        play.NextNote(Polarity.Positive);
        play.World.StepSeconds(0.3);
        // a first hit, so that misses count from here on
        play.Manager.NoteSuccess(Polarity.Positive, false);
        // The key stays down, so that a bullet is out when the pause comes.
        play.Input.Press(Key.A);
        play.World.Step();
        Assert.Contains(play.World.Objects, o => o.GetComponent<Bullet>() is not null);

        Pause(play).Pause();
        // Letting go during the pause must not have the bullet judged afterwards.
        play.Input.Release(Key.A);
        play.World.StepFrames(3);

        Assert.DoesNotContain(play.World.Objects, o => o.GetComponent<Bullet>() is not null);
        // Misses have counted since the hit above, so 0 means that the bullet was withdrawn
        // without a verdict.
        Assert.Equal(0, play.Manager.Results.Misses);
    }

    [Fact]
    public void Losing_the_focus_pauses_and_getting_it_back_does_not_resume()
    {
        using var play = PlayWithNotes();
        play.World.StepSeconds(1);

        play.Platform.IsFocused = false;
        play.World.Step();
        Assert.True(play.Manager.IsPaused);
        play.Platform.IsFocused = true;
        play.World.StepSeconds(1);

        Assert.True(Pause(play).IsMenuShown);
        // and Escape on the menu resumes (after the count)
        Tap(play, Key.Escape);
        Assert.True(Pause(play).IsCounting);
    }

    [Fact]
    public void Escape_during_the_count_goes_back_to_the_menu()
    {
        using var play = PlayWithNotes();
        play.World.StepSeconds(1);
        Tap(play, Key.Escape);
        Pause(play).Resume();
        play.World.StepSeconds(1);

        Tap(play, Key.Escape);
        // About two seconds of the count were left when Escape broke it off, so four would have
        // finished it had it gone on unseen.
        play.World.StepSeconds(4);

        Assert.True(Pause(play).IsMenuShown);
        Assert.True(play.Manager.IsPaused);
    }

    [Fact]
    public void Song_menu_from_the_pause_menu_leaves_for_home_with_time_running_again()
    {
        using var play = PlayWithNotes();
        play.World.StepSeconds(1);
        Tap(play, Key.Escape);

        play.World.Find("ButtonPauseSongMenu")!.GetComponent<Engine.UI.Button>()!.Click();

        Assert.True(play.World.StepUntil(() => play.World.Scenes.ActiveSceneName == "Home", 2));
        play.World.Step();
        // The time scale belongs to the world rather than to the scene, so a pause left in it
        // would carry over into Home.
        Assert.Equal(1, play.World.Time.TimeScale);
        // Leaving for the song menu costs no life.
        Assert.Equal(10, GameStore.PlayerLives);
    }

    /// <summary>
    /// The last life can still be spent: 1 becomes 0 and the play restarts. Only a count of 0
    /// refuses.
    /// </summary>
    [Theory]
    [InlineData(3, 2, true)]
    [InlineData(1, 0, true)]
    [InlineData(0, 0, false)]
    public void Restart_from_the_pause_menu_spends_a_life_like_the_results_panel(int lives, int left, bool restarts)
    {
        using var play = PlayWithNotes(lives);
        play.World.StepSeconds(1);
        Tap(play, Key.Escape);
        var first = play.Manager;
        var button = play.World.Find("ButtonPauseRestart")!;
        Assert.Equal(restarts, button.ActiveSelf);

        // Called on the component, past the button, so that without lives the refusal must come
        // from Restart itself and not just from the hidden button.
        Pause(play).Restart();
        play.World.StepFrames(5);

        Assert.Equal(left, GameStore.PlayerLives);
        Assert.Equal(restarts, GameManager.Instance != first);
    }

    [Theory]
    [InlineData(true, 0.5, true)]
    [InlineData(true, 0.4, false)]
    [InlineData(false, 0.5, true)]
    [InlineData(false, 0.4, false)]
    public void Holding_the_retry_key_half_a_second_restarts_from_the_pause_menu_or_the_results(
        bool fromPause, double held, bool restarts)
    {
        using var play = PlayWithNotes(lives: 5);
        if (fromPause)
        {
            play.World.StepSeconds(1);
            Tap(play, Key.Escape);
        }
        else
        {
            // Without a pause the play runs to its end first, which makes this the retry from the
            // results.
            Assert.True(play.PlayToEnd());
        }
        var first = play.Manager;

        play.Input.Press(Key.Grave);
        play.World.StepSeconds(held);
        // Released before the extra frames, which would otherwise lengthen a hold of 0.4 s.
        play.Input.Release(Key.Grave);
        play.World.StepFrames(3);

        Assert.Equal(restarts ? 4 : 5, GameStore.PlayerLives);
        Assert.Equal(restarts, GameManager.Instance != first);
    }

    [Fact]
    public void The_retry_key_does_nothing_during_a_running_play_and_without_lives_it_says_so()
    {
        using var play = PlayWithNotes(lives: 0);
        play.World.StepSeconds(1);
        play.Input.Press(Key.Grave);
        // Twice the time a retry needs, but while the play is running the key must do nothing, not
        // even pause it.
        play.World.StepSeconds(1);
        play.Input.Release(Key.Grave);
        play.World.Step();
        Assert.False(play.Manager.IsPaused);

        Tap(play, Key.Escape);
        play.Input.Press(Key.Grave);
        play.World.StepSeconds(1);

        // The same hold from the pause menu is refused for want of a life: the count stays at 0,
        // the menu stays up and its hint gives the reason.
        Assert.Equal(0, GameStore.PlayerLives);
        Assert.True(Pause(play).IsMenuShown);
        Assert.Equal("No lives left to play again",
            play.World.Find("PauseHint")!.GetComponent<Engine.UI.Label>()!.Text);
    }

    [Fact]
    public void Settings_open_over_the_pause_menu_and_Escape_closes_them_before_it_resumes()
    {
        using var play = PlayWithNotes(lives: 5);
        play.World.StepSeconds(1);
        Tap(play, Key.Escape);
        play.World.Find("ButtonPauseSettings")!.GetComponent<Engine.UI.Button>()!.Click();
        var settings = Pause(play).Settings!;
        Assert.True(settings.IsOpen);
        Assert.False(Pause(play).IsMenuShown);

        // the retry key is being bound here, not held for a retry
        settings.BeginCapture(Game.Settings.KeyAction.Retry, 0);
        play.Input.Press(Key.R);
        play.World.StepSeconds(1);
        play.Input.Release(Key.R);
        Assert.Equal(5, GameStore.PlayerLives);
        // One Escape takes away one layer: the settings close and the menu returns, without a
        // count being started.
        Tap(play, Key.Escape);

        Assert.False(settings.IsOpen);
        Assert.True(Pause(play).IsMenuShown);
        Assert.False(Pause(play).IsCounting);
    }

    [Fact]
    public void A_side_key_rebound_in_the_pause_menus_settings_serves_the_play_when_it_goes_on()
    {
        using var play = PlayWithNotes();
        play.World.StepSeconds(1);
        Tap(play, Key.Escape);
        var settings = OpenSettings(play);
        settings.BeginCapture(Game.Settings.KeyAction.Blue, 0);
        Tap(play, Key.J);
        Tap(play, Key.Escape);
        // The Escape before this one closed the settings; this one resumes, so a full count has to
        // pass before the play goes on.
        Tap(play, Key.Escape);
        Assert.True(play.World.StepUntil(() => !play.Manager.IsPaused, PauseMenu.CountFrom * PauseMenu.CountStep + 0.1));

        var blue = play.Station(Polarity.Positive);
        Assert.Equal("J", blue._tapTutorial!._text.Text);
        play.Input.Press(Key.A);
        play.World.Step();
        // The new key takes the place of A instead of joining it, so A no longer creates a bullet.
        Assert.Null(blue._currentBullet);
        play.Input.Release(Key.A);
        play.Input.Press(Key.J);
        play.World.Step();
        Assert.NotNull(blue._currentBullet);
    }

    [Fact]
    public void A_retry_key_rebound_in_the_pause_menus_settings_retries_from_that_menu()
    {
        using var play = PlayWithNotes(lives: 5);
        play.World.StepSeconds(1);
        Tap(play, Key.Escape);
        var settings = OpenSettings(play);
        settings.BeginCapture(Game.Settings.KeyAction.Retry, 0);
        Tap(play, Key.R);
        Tap(play, Key.Escape);
        // The hint names the key as it is bound now, so it must have been rewritten after the
        // capture.
        Assert.Equal("Esc: resume   ·   hold R: retry", Pause(play).Hint.Text);
        var first = play.Manager;

        play.Input.Press(Key.R);
        // Uses the constant itself, so this test follows a change of the hold time, unlike the
        // written-out 0.5 and 0.4 above.
        play.World.StepSeconds(QuickRetry.HoldSeconds);
        play.Input.Release(Key.R);
        play.World.StepFrames(3);

        Assert.Equal(4, GameStore.PlayerLives);
        Assert.NotEqual(first, GameManager.Instance);
    }

    /// <summary>
    /// Goes through the pause menu's button, so the play must be paused first. The panel is read
    /// only after the click has opened it.
    /// </summary>
    private static Game.Settings.SettingsPanel OpenSettings(TestGame play)
    {
        play.World.Find("ButtonPauseSettings")!.GetComponent<Engine.UI.Button>()!.Click();
        return Pause(play).Settings!;
    }

    /// <summary>
    /// Counts the chart records not yet launched; an unchanged number shows that no note has
    /// started.
    /// </summary>
    private static int NoteReaderCount() => Tandem.Game.Chart.NoteReader.Instance!.NoteSet.Count;
}
