/*
 * Drives the song entries of the home scene through preview and play, with downloads served from a
 * temporary directory by a loopback server. The constructor fills that directory, starts the
 * server, points the static SongVessmar.hostUrl at it and only then opens the home scene. A test
 * starts a request on an entry, steps the world until the entry stops loading or the active scene
 * changes, and then checks the progress panel, the log and the static GameStore, which holds the
 * lives and the song to play.
 */
using Tandem.ContentHost;
using Tandem.Engine.Core;
using Tandem.Engine.Hosting;
using Tandem.Engine.UI;
using Tandem.Game.Lives;
using Tandem.Game.Menu;
using Tandem.Game.Songs;
using Tandem.Game.Tests.Support;

namespace Tandem.Game.Tests.Menu;

/// <summary>Preview and play from the home scene's entries, with downloads from a loopback content host.</summary>
public sealed class SongSelectTests : IDisposable
{
    private readonly TestGame _home = TestGame.ForSongList();
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives each one its own directory, and
    /// a test may delete or overwrite the served files without touching another's.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "tandem-host-" + Guid.NewGuid().ToString("N"));
    private readonly ContentServer _server;

    private World World => _home.World;

    /// <summary>
    /// Looked up again on each access, so it follows scene changes; use it only where the panel
    /// must exist.
    /// </summary>
    private GameObject ProgressPanel => World.Find("ProgressPanel")!;

    public SongSelectTests()
    {
        Directory.CreateDirectory(_content);
        File.WriteAllBytes(Path.Combine(_content, "hard_one.bin"), TestResources.PlayableNotes());
        File.WriteAllBytes(Path.Combine(_content, "hard_one.mp3"), SilentMp3.Frames(4000));
        _server = LoopbackHost.Serve(_content);
        // Set before the home scene opens, so that no entry can ask another host for its song.
        SongVessmar.hostUrl = _server.ContentAddress.ToString();
        _home.OpenHome();
    }

    /// <summary>
    /// The directory goes last, once the server that reads from it has been stopped.
    /// </summary>
    public void Dispose()
    {
        _home.Dispose();
        LoopbackHost.Stop(_server);
        Directory.Delete(_content, true);
    }

    [Fact]
    public void PlayOnAnUncachedSongShowsTheDownloadThenSpendsALifeAndLoadsItsFigure()
    {
        var entry = _home.Entry("Hard One");
        var widths = new List<float>();
        entry.OnPlay();
        _home.StepUntil(() =>
        {
            // The pattern takes a missing panel as not shown, which matters here because the scene
            // changes while this condition is still being polled.
            if (World.Find("ProgressPanel") is { ActiveSelf: true })
            {
                Assert.Equal(("Download", "Just a moment", "We're getting things ready"), PanelTexts());
                Assert.True(World.Find("ProgressBar")!.ActiveSelf);
                Assert.False(World.Find("ButtonConfirm")!.ActiveSelf);
                // One sample for each step with the panel showing; together they trace how the bar
                // grew.
                widths.Add(LoadingBarWidth());
            }

            return World.Scenes.ActiveSceneName == "PlaySquare";
        });

        // Without a sample the assertions inside the condition would never have run.
        Assert.NotEmpty(widths);
        // Equal to its own sorted copy means the bar never shrank; equal neighbours are allowed.
        Assert.Equal(widths.Order(), widths);
        Assert.Equal(400f, widths[^1]);
        // One life fewer than the 10 that a play refused for lack of notes leaves in place.
        Assert.Equal(9, GameStore.PlayerLives);
        Assert.Same(entry.song, GameStore.SongToPlay);
    }

    [Fact]
    public void PlayOnAShippedSongShowsAFullBarAtOnce()
    {
        _home.Entry("Short One").OnPlay();
        // Stops at the first step that shows the panel, so a bar that had to grow from less than
        // 400 would be caught below.
        _home.StepUntil(() => ProgressPanel.ActiveSelf);

        Assert.Equal(400f, LoadingBarWidth());
        _home.StepUntil(() => World.Scenes.ActiveSceneName == "PlayDiamond");
        Assert.Equal(9, GameStore.PlayerLives);
    }

    [Fact]
    public void PlayAfterAPreviewInTheSameVisitNeedsNoResolution()
    {
        var entry = _home.Entry("Hard One");
        entry.OnPreview();
        _home.StepUntil(() => !entry.IsLoading);
        Assert.False(ProgressPanel.ActiveSelf);
        // The preview may log a download of its own, so only lines added after this count are
        // examined.
        var lines = _home.Logger.Lines.Count;

        entry.OnPlay();

        // No frame is stepped between OnPlay and this check: the panel must not open even within
        // the call itself.
        Assert.False(ProgressPanel.ActiveSelf);
        Assert.DoesNotContain(_home.Logger.Lines.Skip(lines), l => l.Text == "Downloading Notes...");
        _home.StepUntil(() => World.Scenes.ActiveSceneName == "PlaySquare");
    }

    // the entry's song fetched and its notes counted, so that a Play of it goes on at once
    private void PreviewAndCount(SongSelect entry)
    {
        entry.OnPreview();
        // Get gives null while the count is not ready, so the condition asks again on each step
        // and ignores the callback.
        _home.StepUntil(() => !entry.IsLoading && NoteCounts.Get(World, entry.song!, _ => { }) is not null);
    }

    [Fact]
    public void PlaysAskedForBeforeTheFirstPlaysSceneHasLoadedSpendNoLife()
    {
        var entry = _home.Entry("Hard One");
        var other = _home.Entry("Short One");
        // With both songs ready, only the loading of the scene separates the three requests below
        // from their play.
        PreviewAndCount(entry);
        PreviewAndCount(other);

        // a double click, and a click on another song, while the scene is on its way
        entry.OnPlay();
        entry.OnPlay();
        other.OnPlay();
        // Waits for any scene but Home, so a wrong winner such as PlayDiamond fails the comparison
        // below instead of running out the wait.
        _home.StepUntil(() => World.Scenes.ActiveSceneName != "Home");

        Assert.Equal((9, "PlaySquare"), (GameStore.PlayerLives, World.Scenes.ActiveSceneName));
        Assert.Same(entry.song, GameStore.SongToPlay);
    }

    [Fact]
    public void APlayPressedWhileAnotherSongsPlayIsStillFetchedIsIgnored()
    {
        var entry = _home.Entry("Hard One");
        var other = _home.Entry("Short One");
        PreviewAndCount(other);

        // the first song downloads; the second is ready at once, but the first pressed is the play
        entry.OnPlay();
        // One frame puts the first play under way, while its download has yet to finish.
        _home.Step();
        other.OnPlay();
        _home.StepUntil(() => World.Scenes.ActiveSceneName != "Home");

        Assert.Equal((9, "PlaySquare"), (GameStore.PlayerLives, World.Scenes.ActiveSceneName));
        Assert.Same(entry.song, GameStore.SongToPlay);
    }

    [Fact]
    public void RequestsWhileTheEntrysOwnLoadRunsAreIgnored()
    {
        var entry = _home.Entry("Hard One");

        entry.OnPlay();
        entry.OnPlay();
        entry.OnPreview();
        _home.StepUntil(() => World.Scenes.ActiveSceneName == "PlaySquare");

        // Three requests leave one download line, so the second and third started no load.
        Assert.Single(_home.Logger.Lines, l => l.Text == "Downloading Notes...");
        Assert.Equal(9, GameStore.PlayerLives);
    }

    [Fact]
    public void WithNoLifeLeftThePopupOpensAndNothingLoads()
    {
        GameStore.PlayerLives = 0;
        // Two of the minutes to the next life have passed, and the popup below must show the other
        // eight: a life takes ten minutes.
        GameStore.PlayerLiveConsumedTime = _home.Now.AddMinutes(-2);
        // Opened again so that the scene starts with no life left.
        _home.OpenHome();
        var before = GameStore.SongToPlay;

        var entry = _home.Entry("Short One");
        entry.OnPlay();
        _home.StepUntil(() => !entry.IsLoading);
        // Two more frames give a scene load, if one had wrongly begun, the chance to show.
        World.StepFrames(2);

        Assert.Contains(_home.Logger.Lines, l => l.Text == "No more lives");
        Assert.True(World.Panels.IsOpen(World.Find(LivesPopup.PanelName)!));
        // the finished download panel does not wait beneath the popup with no way to close it
        Assert.False(World.Panels.IsOpen(ProgressPanel));
        Assert.Equal("Next life in 8:00", _home.Text("LivesPopupCountdown").Text);
        Assert.Equal("Home", World.Scenes.ActiveSceneName);
        Assert.Same(before, GameStore.SongToPlay);
        Assert.Equal(0, GameStore.PlayerLives);
    }

    [Fact]
    public void PlayAtADifficultyWithoutNotesSaysSoAndSpendsNoLife()
    {
        // Overwrites the notes written by the constructor before anything has fetched them, so the
        // host now offers Easy notes only.
        File.WriteAllBytes(Path.Combine(_content, "hard_one.bin"), TestResources.EasyOnlyNotes());
        var entry = _home.Entry("Hard One");
        // chosen before the song was fetched, when nothing told which difficulties have notes
        entry.ChooseDifficulty(Vessmar.Data.Difficulty.Normal);

        // the first play fetches the song; the second finds it fetched and its notes counted
        for (var attempt = 0; attempt < 2; attempt++)
        {
            entry.OnPlay();
            _home.StepUntil(() => !entry.IsLoading);
            World.StepFrames(3);

            Assert.Equal(("Sorry!", "Couldn't play the song", "It has no Normal notes: choose another difficulty"),
                PanelTexts());
            Assert.Equal((10, "Home"), (GameStore.PlayerLives, World.Scenes.ActiveSceneName));
            // Confirming dismisses the message, so the second pass has to bring it up again by
            // itself.
            World.Find("ButtonConfirm")!.GetComponent<Button>()!.Click();
        }

        // One step down from Normal is Easy, the difficulty that has notes, so the same entry can
        // now be played.
        entry.StepDifficulty(-1);
        entry.OnPlay();
        _home.StepUntil(() => World.Scenes.ActiveSceneName == "PlaySquare");
        Assert.Equal((9, Vessmar.Data.Difficulty.Easy), (GameStore.PlayerLives, GameStore.DifficultyToPlay));
    }

    [Fact]
    public void AFailedPreviewShowsTheApologyUntilConfirmed()
    {
        // The notes stay on the host and only the music is missing, so a song fetched in part must
        // still count as failed.
        File.Delete(Path.Combine(_content, "hard_one.mp3"));
        var entry = _home.Entry("Hard One");

        entry.OnPreview();
        _home.StepUntil(() => !entry.IsLoading);

        Assert.Equal(("Sorry!", "Couldn't download the song", "The host does not have this song"), PanelTexts());
        Assert.False(World.Find("ProgressBar")!.ActiveSelf);
        var confirm = World.Find("ButtonConfirm")!;
        Assert.True(confirm.ActiveSelf);
        confirm.GetComponent<Button>()!.Click();
        Assert.False(World.Panels.IsOpen(ProgressPanel));
    }

    [Fact]
    public void APreviewPlaysTheSongInTheInfoPanelAndDoesNotRestartIt()
    {
        var entry = _home.Entry("Hard One");
        var player = World.Find(SongSelect.MusicInfoName)!.GetComponent<Engine.Audio.AudioPlayer>()!;
        entry.OnPreview();
        _home.StepUntil(() => !entry.IsLoading);
        Assert.Equal("Hard One", _home.Text("MusicInfoTitle").Text);
        Assert.Equal("By Artist of Hard One", _home.Text("MusicInfoArtist").Text);
        Assert.Same(entry.song!.Music, player.Clip);
        Assert.True(player.IsPlaying);
        // Moves playback well past its start; a restart by the second preview would put the time
        // below playedFor.
        World.StepSeconds(1);
        var playedFor = player.TimeD;

        entry.OnPreview();
        World.Step();

        Assert.True(player.TimeD >= playedFor);
    }

    private (string, string, string) PanelTexts() =>
        (_home.Text("HeadLineText").Text, _home.Text("MainInfoText").Text, _home.Text("ExtraInfoText").Text);

    /// <summary>
    /// The bar shows progress by its width, and 400 is full.
    /// </summary>
    private float LoadingBarWidth() => World.Find("LoadingBar")!.GetComponent<UiElement>()!.Size.X;
}
