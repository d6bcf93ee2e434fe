/*
 * Opens real play scenes with a one-note song and checks what the display shows: pop-ups, results,
 * titles, and the restart and song menu buttons. Most tests call the display's update methods
 * directly and read its labels, while others click buttons or press Escape and step the world
 * until the scene has changed. Lives and the song live in the static GameStore and must be set
 * before the scene opens, since the scene reads them as it starts.
 */
using Tandem.Engine.Core;
using Tandem.Engine.Drawing;
using Tandem.Game.Common;
using Tandem.Game.Gameplay;
using Tandem.Game.Songs;
using Tandem.Game.Tests.Support;

namespace Tandem.Game.Tests.Scenes;

/// <summary>The display of a real play scene, driven the way the play controller drives it.</summary>
public class InGameDisplayTests
{
    /// <summary>
    /// The streak picks the text: 0 is a plain hit, 1 a perfect without a count, 2 to 9 show the
    /// count, and 10 is the cap with words of its own.
    /// </summary>
    [Theory]
    [InlineData(0, "GREAT!")]
    [InlineData(1, "PERFECT!")]
    [InlineData(2, "PERFECT x2")]
    [InlineData(9, "PERFECT x9")]
    [InlineData(10, "MAX PERFECT!")]
    public void The_pop_up_names_the_hit_in_the_side_colour(int streak, string text)
    {
        using var play = Opened();
        var display = play.Display;

        display.UpdatePerfect(streak, Constants.Red);

        Assert.Equal(text, display.TextPopup.Text);
        Assert.Equal(Constants.Red, display.TextPopup.Color);
    }

    [Fact]
    public void Every_hit_and_miss_starts_the_pop_up_animation_anew()
    {
        using var play = Opened();
        var display = play.Display;
        display.UpdatePerfect(10, Constants.Blue);
        // Runs the animation well past its start, so that a state time of 0 further down can only
        // come from a restart.
        play.World.StepSeconds(0.3);
        Assert.True(display.AnimatorPopupText.StateTime > 0.25);

        // Same streak and same colour as before: the restart must come from the call, not from a
        // changed text.
        display.UpdatePerfect(10, Constants.Blue);
        Assert.Equal("MAX PERFECT!", display.TextPopup.Text);
        Assert.Equal(InGameUiManager.PopupState, display.AnimatorPopupText.CurrentState);
        Assert.Equal(0, display.AnimatorPopupText.StateTime);
        play.World.StepSeconds(0.3);

        display.UpdateMiss();
        Assert.Equal(0, display.AnimatorPopupText.StateTime);
        Assert.Equal("Miss", display.TextPopup.Text);
        // White, since a miss belongs to neither side; UpdateMiss takes no colour.
        Assert.Equal(new Color(1, 1, 1, 1), display.TextPopup.Color);
        // the pop-up swells at its start (once the short cross-fade has passed) and settles at full size
        play.World.StepSeconds(0.06);
        Assert.True(display.TextPopup.Transform.LocalScale.X > 1f);
        play.World.StepSeconds(0.3);
        Assert.Equal(1f, display.TextPopup.Transform.LocalScale.X);
    }

    /// <summary>
    /// The percentage is cut, not rounded: 2 hits of 3 notes are 66.67 and show as 66. With no
    /// notes at all it is 0 rather than a division by zero.
    /// </summary>
    [Theory]
    [InlineData(3, 1, "Accuracy: 75%")]
    [InlineData(2, 1, "Accuracy: 66%")]
    [InlineData(0, 0, "Accuracy: 0%")]
    [InlineData(0, 4, "Accuracy: 0%")]
    public void Results_show_the_counts_and_the_truncated_accuracy(int hits, int misses, string accuracy)
    {
        using var play = Opened();
        var display = play.Display;
        // The results panel is hidden by a horizontal scale of 0, so its scale, not its active
        // flag, tells whether it shows.
        Assert.Equal(0f, display.PanelEndGame.Transform.LocalScale.X);

        // The arguments are hits, misses, perfect hits and score, in that order.
        display.ShowEndInfo(hits, misses, 2, 17);

        Assert.Equal(1f, display.PanelEndGame.Transform.LocalScale.X);
        Assert.Equal("Perfect: 2", display.TextPlayInfoPerfect.Text);
        Assert.Equal($"Miss: {misses}", display.TextPlayInfoMiss.Text);
        Assert.Equal(accuracy, display.TextPlayInfoSuccessRate.Text);
        Assert.Equal("Score: 17", display.TextPlayInfoScore.Text);
    }

    [Fact]
    public void Title_and_artist_are_shown_during_the_play_and_on_the_results()
    {
        using var play = Opened(title: "Night Drive", artist: "The Lanes");
        var display = play.Display;

        Assert.Equal("Night Drive", display.TextTitle.Text);
        Assert.Equal("By The Lanes", display.TextArtist.Text);
        Assert.Equal("Night Drive", display.TextInfoTitle.Text);
        Assert.Equal("By The Lanes", display.TextInfoArtist.Text);

        display.UpdateScore(42);
        Assert.Equal("Score: 42", display.TextScore.Text);
    }

    [Theory]
    [InlineData(" ", " ", TestGame.SongKey, "")] // what the add-song form saves for empty fields
    [InlineData("", "The Lanes", TestGame.SongKey, "By The Lanes")]
    [InlineData("Night Drive", "", "Night Drive", "")]
    public void A_blank_title_shows_the_key_and_a_blank_artist_no_by_line(string title, string artist, string shownTitle,
        string byLine)
    {
        using var play = Opened(title: title, artist: artist);
        var display = play.Display;

        // Both pairs of labels, those of the play and those of the results, must follow the same
        // rule for blanks.
        Assert.Equal([shownTitle, byLine, shownTitle, byLine],
            new[] { display.TextTitle, display.TextArtist, display.TextInfoTitle, display.TextInfoArtist }.Select(l => l.Text));
        Assert.Equal(shownTitle, play.World.Find("PauseSong")!.GetComponent<Engine.UI.Label>()!.Text);
    }

    /// <summary>
    /// With one button the menu sits at the card's centre; with two it moves 118 to the right to
    /// make room for Restart.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0f)] // Song Menu alone, in the middle of the card
    [InlineData(1, true, 118f)]
    public void The_restart_button_shows_only_with_a_life_left_at_scene_start(int lives, bool shown, float menuOffset)
    {
        using var play = TestGame.ForLaunch();
        // Set before Open, because the button's visibility is decided when the scene starts.
        GameStore.PlayerLives = lives;
        play.UseSong(Chart(), 10, PlaySceneType.PlayDiamond);
        play.Open(PlaySceneType.PlayDiamond);
        play.Display.ShowEndInfo(1, 0, 1, 1);
        play.World.Step();

        Assert.Equal(shown, play.Display.ButtonRestart.GameObject.ActiveSelf);
        // Both rectangles are worked out for a 1280 by 720 screen, so the offset is in pixels of
        // that size.
        var card = play.World.Find("ResultsCard")!.GetComponent<Engine.UI.UiElement>()!.ScreenRect(1280, 720);
        var menu = play.World.Find("ButtonSongMenu")!.GetComponent<Engine.UI.UiElement>()!.ScreenRect(1280, 720);
        Assert.Equal(menuOffset, menu.Center.X - card.Center.X, 0.01f);
    }

    [Fact]
    public void Restart_spends_a_life_and_reloads_the_same_play_scene()
    {
        using var play = TestGame.ForLaunch();
        GameStore.PlayerLives = 3;
        // The wait for the next life starts now, so none comes back during the test to blur the
        // count of 2.
        GameStore.PlayerLiveConsumedTime = play.Platform.ManualWallClock.Now;
        play.UseSong(Chart(), 10, PlaySceneType.PlayEclipse);
        play.Open(PlaySceneType.PlayEclipse);
        var first = play.Manager;

        play.Display.ButtonRestart.Click();
        // A null Instance also differs from the first manager, so Exists is needed to wait for the
        // new scene's own manager.
        Assert.True(play.World.StepUntil(() => GameManager.Instance != first && GameManager.Instance.Exists(), 2));

        Assert.Equal("PlayEclipse", play.World.Scenes.ActiveSceneName);
        Assert.Equal(2, GameStore.PlayerLives);
    }

    [Fact]
    public void Restart_without_lives_only_logs()
    {
        using var play = TestGame.ForLaunch();
        GameStore.PlayerLives = 0;
        GameStore.PlayerLiveConsumedTime = play.Platform.ManualWallClock.Now;
        play.UseSong(Chart(), 10, PlaySceneType.PlayEclipse);
        play.Open(PlaySceneType.PlayEclipse);

        // Called directly, because the button is hidden when the scene starts without lives.
        play.Display.Restart();
        play.World.StepFrames(3);

        Assert.Contains(play.World.Logger.Lines, l => l.Text == "No more lives");
        Assert.False(play.World.Scenes.IsLoading);
        Assert.Equal(0, GameStore.PlayerLives);
    }

    [Fact]
    public void The_song_menu_button_loads_home()
    {
        using var play = Opened();

        play.World.Find("ButtonSongMenu")!.GetComponent<Engine.UI.Button>()!.Click();
        play.World.StepFrames(3);

        Assert.Equal("Home", play.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Escape_pauses_a_play_and_its_song_menu_leaves_without_a_result()
    {
        using var play = Opened();
        // The only note comes at 5 seconds, so the play is still unfinished when it is paused.
        play.World.StepSeconds(1);

        play.Input.Press(Engine.Input.Key.Escape);
        play.World.StepFrames(3);
        Assert.True(play.Manager.IsPaused);
        play.World.Find("ButtonPauseSongMenu")!.GetComponent<Engine.UI.Button>()!.Click();
        play.World.StepFrames(3);

        Assert.Equal("Home", play.World.Scenes.ActiveSceneName);
        // left, not ended: no result was reported
        Assert.DoesNotContain(play.World.Logger.Lines, l => l.Text is "Play won" || l.Text.StartsWith("Play failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Escape_on_the_results_panel_goes_back_to_the_song_menu()
    {
        using var play = Opened();
        // Played through without input, so the results panel is up when Escape is pressed; during
        // a play the same key would pause.
        Assert.True(play.PlayToEnd());

        play.Input.Press(Engine.Input.Key.Escape);
        play.World.StepFrames(3);

        Assert.Equal("Home", play.World.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// One tap at 5 seconds is enough for a play to start and end.
    /// </summary>
    private static byte[] Chart() => new MidiChart().Tap(72, 5).Build();

    /// <summary>
    /// Sets the song before opening the scene, which shows its title and artist. The caller owns
    /// the returned game and must dispose of it.
    /// </summary>
    private static TestGame Opened(string title = "Test Song", string artist = "Test Artist")
    {
        var play = TestGame.ForLaunch();
        play.UseSong(Chart(), 10, PlaySceneType.PlayCircle, title, artist);
        play.Open(PlaySceneType.PlayCircle);
        return play;
    }
}
