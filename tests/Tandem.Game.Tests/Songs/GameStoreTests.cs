/*
 * Checks the player's stored progress through the static GameStore and, beside it, the raw
 * preference values of the running game. TestGame.ForPlay comes first in each test, because
 * GameStore works on that game's preferences. Values are written on one side and read on the
 * other, which pins the stored format as well as the round trip.
 */
using System.Globalization;
using Tandem.Game.Songs;
using Tandem.Game.Tests.Support;

namespace Tandem.Game.Tests.Songs;

public class GameStoreTests
{
    [Fact]
    public void A_fresh_install_reads_the_defaults()
    {
        using var play = TestGame.ForPlay();

        Assert.Equal(10, GameStore.PlayerLives);
        Assert.Equal(0, GameStore.PlaySessionCount);
        Assert.Equal(DateTime.MinValue, GameStore.PlayerLiveConsumedTime);
    }

    /// <summary>
    /// The cultures differ in ways that would break culture-dependent text: de-DE separates dates
    /// with dots, and ar-SA does not use the Gregorian calendar by default.
    /// </summary>
    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("ar-SA")]
    [InlineData("ja-JP")]
    public void The_life_time_is_stored_as_invariant_text_and_read_back_the_same_on_any_culture(string culture)
    {
        using var play = TestGame.ForPlay();
        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            GameStore.PlayerLiveConsumedTime = new DateTime(2020, 3, 3, 14, 5, 9, 750);
            Assert.Equal("03/03/2020 14:05:09", play.World.Preferences.GetString(GameStore.PlayerLiveConsumedTimeKey));
            // The stored text has whole seconds, so the 750 milliseconds are lost.
            Assert.Equal(new DateTime(2020, 3, 3, 14, 5, 9), GameStore.PlayerLiveConsumedTime);

            // Writes the text directly, so reading is tested without the setter; 12/31 can only be
            // month first.
            play.World.Preferences.SetString(GameStore.PlayerLiveConsumedTimeKey, "12/31/2019 23:59:59");
            Assert.Equal(new DateTime(2019, 12, 31, 23, 59, 59), GameStore.PlayerLiveConsumedTime);
        }
        finally
        {
            // Restored even when an assertion fails, so that the culture does not leak into other
            // tests.
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// The last row is a real date written day first; read month first, it asks for month 31 and
    /// fails. Unreadable text gives the minimum instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("31/12/2019 23:59:59")]
    public void A_stored_time_that_does_not_parse_reads_as_the_minimum(string text)
    {
        using var play = TestGame.ForPlay();
        play.World.Preferences.SetString(GameStore.PlayerLiveConsumedTimeKey, text);

        Assert.Equal(DateTime.MinValue, GameStore.PlayerLiveConsumedTime);
    }

    [Fact]
    public void Counts_persist_under_their_keys()
    {
        using var play = TestGame.ForPlay();
        GameStore.PlaySessionCount = 3;
        GameStore.PlayerLives = 7;

        Assert.Equal(3, play.World.Preferences.GetInt(GameStore.PlaySessionCountKey));
        Assert.Equal(7, play.World.Preferences.GetInt(GameStore.PlayerLivesKey));
        Assert.Equal((3, 7), (GameStore.PlaySessionCount, GameStore.PlayerLives));
    }

    [Fact]
    public void The_song_to_play_survives_scene_changes_and_is_the_default_again_after_a_relaunch()
    {
        // Declared outside the block so that it can still be compared after the first game is
        // disposed.
        Song chosen;
        using (var play = TestGame.ForPlay())
        {
            Assert.Equal("opening_song", GameStore.SongToPlay.songKey);
            chosen = play.Song(new Tests.Support.MidiChart().Tap(72, 30), 3);
            play.StartPlay(chosen);
            play.World.Scenes.LoadSceneAsync("PlayCircleOverlap");
            play.Step(3);
            Assert.Same(chosen, GameStore.SongToPlay);
        }

        using var relaunch = TestGame.ForPlay();
        // The choice lasts through scene changes but ends with the game, so the new one starts
        // from the default song.
        Assert.NotSame(chosen, GameStore.SongToPlay);
        Assert.Equal("opening_song", GameStore.SongToPlay.songKey);
    }
}
