/*
 * Examines the state a launch has before a scene is opened: which song kinds can be read, which
 * song is chosen by default and how a bad content key is reported. Each test builds a game, looks
 * at the catalog, store or log first, and only then opens Home where that matters. The order
 * counts, since opening Home first would hide whether the set-up had already been done.
 */
using Tandem.Engine.Logging;
using Tandem.Game.Common;
using Tandem.Game.Songs;
using Tandem.Game.Tests.Support;

namespace Tandem.Game.Tests.Songs;

/// <summary>What a launch sets up before any scene: song kinds, the default song, the content key.</summary>
public class StartupTests
{
    [Fact]
    public void A_shipped_record_of_the_downloadable_kind_reads_before_Home_is_built()
    {
        var root = Path.Combine(Path.GetTempPath(), "tandem-kinds-" + Guid.NewGuid().ToString("N"));
        var resources = new TestResources(Path.Combine(root, "resources"))
            .Record("1.Opening_Song", "SongVessmar", "Far Away", 0, 60, "far_away");
        using var game = new TestGameBuilder { ResourcesPath = resources.Path, OwnedFolders = [root] }.Build();

        var song = Assert.IsType<SongVessmar>(SongCatalog.Load(SongCatalog.DefaultSongPath));

        Assert.Equal("far_away", song.songKey);
        Assert.IsType<SongVessmar>(GameStore.SongToPlay);
    }

    [Fact]
    public void The_default_song_to_play_is_the_song_lists_own_record()
    {
        using var game = TestGame.ForSongList();
        // Read before Home exists, so that the checks below compare object identity across its
        // opening: the list must reuse this very record, not an equal one.
        var beforeHome = GameStore.SongToPlay;
        game.OpenHome();

        Assert.Same(game.Entry("Opening Song").song, beforeHome);
        Assert.Same(beforeHome, GameStore.SongToPlay);
    }

    [Theory]
    [InlineData("TANDEM_CONTENT_PASSWORD", "too short")]
    [InlineData("TANDEM_CONTENT_SALT", "not hex at all!!")]
    public void A_bad_content_key_is_reported_once_at_start_and_shown_in_Home(string variable, string value)
    {
        using var game = new TestGameBuilder { Environment = [(variable, value)] }.Then(g =>
        {
            // The expected error is announced before Connect runs.
            g.ExpectError("Configuration error: the content key settings are invalid");
            GameServices.Connect(g.World);
            g.RegisterScenes();
        }).Build();

        var error = Assert.Single(game.Logger.Lines, l => l.Level == LogLevel.Error);
        // The message may name the problem but must not leak the configured secret into the log.
        Assert.DoesNotContain(value, error.Text);
        game.OpenHome();

        Assert.Equal(("Sorry!", "The game is not set up to read songs", "Its content key is invalid"),
            (game.Text("HeadLineText").Text, game.Text("MainInfoText").Text, game.Text("ExtraInfoText").Text));
        Assert.True(game.World.Panels.IsOpen(game.World.Find("ProgressPanel")!));
        // Home shows the problem in its panel without logging it again, so the count stays at one
        // after opening.
        Assert.Single(game.Logger.Lines, l => l.Level == LogLevel.Error);
    }
}
