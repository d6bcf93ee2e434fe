/*
 * Runs the song list against a real loopback host and checks what a play or preview leaves behind:
 * panel texts, active scene, lives and cache files. A test calls Serve first, which starts the
 * host, points the static SongVessmar.hostUrl at it and opens "Home"; files planted in the cache
 * come after that and before the play. PressPlay, or a test's own OnPlay or OnPreview, then steps
 * frames until loading ends. The notes are fetched before the audio, so a failure on the audio
 * leaves the notes cached. xUnit builds a new instance for each case, so game and host are not
 * shared between cases.
 */
using Tandem.Engine.Core;
using Tandem.Engine.Web;
using Tandem.Game.Songs;
using Tandem.Game.Tests.Support;

namespace Tandem.Game.Tests.Songs;

/// <summary>
/// A host-backed song pressed Play in "Home" against a host that answers one of its files badly: the player
/// sees why, keeps the life, stays in the list, and the cache holds only whole, usable files.
/// </summary>
public sealed class BrokenSongTests : IDisposable
{
    /// <summary>
    /// Heading when the transfer itself fails, including a body shorter than its announced length;
    /// Play heads the cases where a file arrived whole but cannot be used.
    /// </summary>
    private const string Download = "Couldn't download the song";
    private const string Play = "Couldn't play the song";
    private const string Audio = "hard_one.mp3";
    private const string Notes = "hard_one.bin";

    private static readonly byte[] PlayableNotes = TestResources.PlayableNotes();
    private static readonly byte[] PlayableAudio = SilentMp3.Frames(4000);

    private readonly TestGame _game = TestGame.ForSongList();
    /// <summary>
    /// Null until Serve starts it. One test also disposes it midway to take the host offline; the
    /// second Dispose is harmless, as cancelling and stopping again do nothing.
    /// </summary>
    private MisbehavingHost? _host;

    public void Dispose()
    {
        _game.Dispose();
        _host?.Dispose();
    }

    [Theory]
    [InlineData(Audio, Misbehaviour.Html, Play, "The song's audio is damaged", 1)]
    [InlineData(Audio, Misbehaviour.Garbage, Play, "The song's audio is damaged", 1)]
    [InlineData(Audio, Misbehaviour.EmptyBody, Play, "The song's audio is damaged", 1)]
    [InlineData(Audio, Misbehaviour.NoContent, Download, "The host could not send the song", 1)]
    [InlineData(Audio, Misbehaviour.NotModified, Download, "The host could not send the song", 1)]
    [InlineData(Audio, Misbehaviour.CutShort, Download, "The host could not send the song", 1)]
    [InlineData(Audio, Misbehaviour.NotFound, Download, "The host does not have this song", 1)]
    [InlineData(Audio, Misbehaviour.ServerError, Download, "The host could not send the song", 1)]
    [InlineData(Audio, Misbehaviour.Silent, Download, "The host did not answer", 1)]
    [InlineData(Audio, Misbehaviour.StallMidBody, Download, "The host did not answer", 1)]
    [InlineData(Audio, Misbehaviour.Reset, Download, "The host did not answer", 1)]
    [InlineData(Audio, Misbehaviour.RedirectAway, Download, "The host could not send the song", 1)]
    [InlineData(Audio, Misbehaviour.TooLargeDeclared, Download, "The song's files are too large", 1)]
    [InlineData(Notes, Misbehaviour.Html, Play, "Its notes cannot be read", 1)]
    [InlineData(Notes, Misbehaviour.Garbage, Play, "Its notes cannot be read", 1)]
    [InlineData(Notes, Misbehaviour.EmptyBody, Play, "Its notes cannot be read", 1)]
    [InlineData(Notes, Misbehaviour.NoContent, Download, "The host could not send the song", 1)]
    [InlineData(Notes, Misbehaviour.CutShort, Download, "The host could not send the song", 1)]
    [InlineData(Notes, Misbehaviour.NotFound, Download, "The host does not have this song", 1)]
    [InlineData(Notes, Misbehaviour.Silent, Download, "The host did not answer", 1)]
    [InlineData(Notes, Misbehaviour.StallMidBody, Download, "The host did not answer", 1)]
    [InlineData(Notes, Misbehaviour.TooLargeDeclared, Download, "The song's files are too large", 1)]
    [InlineData(Notes, Misbehaviour.TooLargeStreamed, Download, "The song's files are too large", 1)]
    public void A_bad_answer_costs_no_life_and_caches_nothing_unusable(string file, Misbehaviour how, string what,
        string why, int requests)
    {
        Serve(file, how);

        PressPlay();

        Assert.Equal(("Sorry!", what, why), PanelTexts());
        Assert.Equal("Home", _game.World.Scenes.ActiveSceneName);
        Assert.Equal(10, GameStore.PlayerLives);
        // Requests waits until the host has read that many, then returns the actual count, so a
        // late read does not fail the test but an extra request already counted does.
        Assert.Equal(requests, _host!.Requests(file, requests));
        // the notes come first: when they fail, the audio is not even asked for
        Assert.Equal(file == Audio ? [Notes] : [], CachedFiles());
        // The notes were complete before the audio failed, so they must stay in the cache byte for
        // byte.
        if (file == Audio)
        {
            Assert.Equal(PlayableNotes, File.ReadAllBytes(Path.Combine(_game.DataPath, Notes)));
        }
    }

    /// <summary>
    /// The host redirects to "/contenttool/moved/hard_one.mp3" and serves the whole file there. The
    /// audio is cached under its usual name, and the play costs one life: 10 becomes 9.
    /// </summary>
    [Fact]
    public void A_redirect_on_the_same_host_is_followed()
    {
        Serve(Audio, Misbehaviour.RedirectSameHost);

        PressPlay();

        Assert.Equal("PlaySquare", _game.World.Scenes.ActiveSceneName);
        Assert.Equal(9, GameStore.PlayerLives);
        Assert.Equal(PlayableAudio, File.ReadAllBytes(Path.Combine(_game.DataPath, Audio)));
    }

    /// <summary>
    /// Both games share one data folder, so the failing download's cleanup may remove only its own
    /// partial file, never the finished file under the final name. The order matters: the first
    /// download must be halfway before the second game caches the song, and must time out after it.
    /// </summary>
    [Fact]
    public void A_download_that_fails_in_one_game_leaves_the_file_another_game_has_just_cached()
    {
        Serve(Audio, Misbehaviour.StallMidBody);
        // long enough for a loaded machine to see the first half arrive before the stall times out
        _game.World.WebLimits = new WebLimits(TimeSpan.FromSeconds(3), TimeSpan.FromSeconds(3));
        var stalled = _game.Entry("Hard One");
        stalled.OnPlay();
        // The host sends body.Length / 2 bytes and then stalls, so the same integer division gives
        // the exact count to wait for.
        _game.StepUntil(() => stalled.song!.BytesReceived == PlayableAudio.Length / 2, what: "half of the audio");

        // meanwhile a second game on the same data folder gets the whole song from a host that works
        using var good = new MisbehavingHost(new() { [Notes] = PlayableNotes, [Audio] = PlayableAudio }, Audio,
            Misbehaviour.Serve);
        using var other = new TestGameBuilder { DataPath = _game.DataPath, ResourcesPath = _game.Platform.ResourcesPath }
            .Then(g =>
            {
                Common.GameServices.Connect(g.World);
                g.RegisterScenes();
            }).Build();
        other.OpenHome();
        // The address is static and shared by both games. It changes only now, when the first
        // game's audio request is already under way at the stalling host.
        SongVessmar.hostUrl = good.BaseUrl;
        other.Entry("Hard One").OnPlay();
        other.StepUntil(() => other.World.Scenes.ActiveSceneName == "PlaySquare", what: "the other game's play");

        // then the first game's download times out
        _game.StepUntil(() => !stalled.IsLoading, what: "the time-out");
        _game.Step(2);

        Assert.Equal(("Sorry!", Download, "The host did not answer"), PanelTexts());
        Assert.Equal(PlayableAudio, File.ReadAllBytes(Path.Combine(_game.DataPath, Audio)));
        // The "hard_one*" pattern would also list a leftover "hard_one.mp3.*.part", so this
        // equality proves that the timed-out download removed its partial file.
        Assert.Equal([Notes, Audio], CachedFiles());
    }

    /// <summary>
    /// The host answers the notes with keep-alive, then counts the audio request on that connection
    /// and closes it unanswered. The client must send it again on a new connection, where it is
    /// served: two audio requests in all, and the play goes on.
    /// </summary>
    [Fact]
    public void A_request_on_a_kept_connection_that_the_host_closed_is_sent_once_more()
    {
        Serve(Notes, Misbehaviour.CloseKeptConnection);

        PressPlay();

        Assert.Equal("PlaySquare", _game.World.Scenes.ActiveSceneName);
        Assert.Equal(2, _host!.Requests(Audio, 2));
        Assert.Equal(PlayableAudio, File.ReadAllBytes(Path.Combine(_game.DataPath, Audio)));
    }

    [Theory]
    [InlineData(Audio)]
    [InlineData(Notes)]
    public void A_damaged_cached_file_is_fetched_once_more_and_the_play_goes_on(string file)
    {
        Serve(file, Misbehaviour.Serve);
        var cached = Path.Combine(_game.DataPath, file);
        File.WriteAllBytes(Path.Combine(_game.DataPath, Notes), PlayableNotes);
        // Written after the good notes on purpose. For Audio this leaves good notes beside damaged
        // audio; for Notes it overwrites the good notes, and the audio is simply missing.
        File.WriteAllText(cached, "<html>a proxy's error page</html>");

        PressPlay();

        Assert.Equal("PlaySquare", _game.World.Scenes.ActiveSceneName);
        Assert.Equal(9, GameStore.PlayerLives);
        Assert.Equal(1, _host!.Requests(file, 1));
        Assert.Equal(file == Audio ? PlayableAudio : PlayableNotes, File.ReadAllBytes(cached));
    }

    /// <summary>
    /// The damaged notes must not survive a failed refetch, and the panel gives the download's
    /// reason rather than the damage. The cache ends up empty because the audio is not asked for
    /// once the notes fail.
    /// </summary>
    [Fact]
    public void A_damaged_cached_file_that_cannot_be_fetched_again_is_removed_and_the_player_told_why()
    {
        Serve(Notes, Misbehaviour.NotFound);
        File.WriteAllBytes(Path.Combine(_game.DataPath, Notes), [1, 2, 3]);

        PressPlay();

        Assert.Equal(("Sorry!", Download, "The host does not have this song"), PanelTexts());
        Assert.Equal(10, GameStore.PlayerLives);
        Assert.Empty(CachedFiles());
    }

    /// <summary>
    /// The preview fills the cache, so the later play could rely on what it already checked. With
    /// the host gone, the "did not answer" panel proves that the play looked at the note file again
    /// and tried to fetch it, before taking a life.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_note_file_removed_or_damaged_after_a_preview_is_fetched_again_before_a_life_is_spent(bool damaged)
    {
        Serve(Audio, Misbehaviour.Serve);
        var entry = _game.Entry("Hard One");
        entry.OnPreview();
        _game.StepUntil(() => !entry.IsLoading, what: "the preview's download");
        // by hand, and with the host gone
        _host!.Dispose();
        var notes = Path.Combine(_game.DataPath, Notes);
        if (damaged)
        {
            // Cutting the last 16 bytes leaves a file that exists and starts correctly, so a check
            // for mere existence would not notice.
            File.WriteAllBytes(notes, PlayableNotes[..^16]);
        }
        else
        {
            File.Delete(notes);
        }

        PressPlay();

        Assert.Equal(("Sorry!", Download, "The host did not answer"), PanelTexts());
        Assert.Equal((10, "Home"), (GameStore.PlayerLives, _game.World.Scenes.ActiveSceneName));
    }

    /// <summary>
    /// Serve sets one-second limits for a stalling host, so the test restores the defaults before
    /// playing; otherwise the time-out could end the download before the player does.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Cancel_or_Escape_stops_the_download_with_no_file_left_and_no_life_spent(bool byEscape)
    {
        Serve(Audio, Misbehaviour.StallMidBody);
        _game.World.WebLimits = WebLimits.Default; // the stall lasts until the player cancels
        var entry = _game.Entry("Hard One");
        entry.OnPlay();
        _game.StepUntil(() => entry.song!.BytesReceived == PlayableAudio.Length / 2, what: "the first half of the audio");
        _game.Step();
        var panel = _game.World.Find("ProgressPanel")!;
        Assert.True(_game.World.Panels.IsOpen(panel));
        // The host stopped at half of the audio: 814 KB, and twice that, 1628 KB, is shown as 1.6
        // MB.
        Assert.Equal("50%  ·  814 KB of 1.6 MB", _game.Text("BytesText").Text);
        // While it downloads, the audio lives under a name ending in ".part", so an unfinished
        // file is never found under the final name.
        Assert.Single(Directory.GetFiles(_game.DataPath, Audio + ".*.part"));

        if (byEscape)
        {
            _game.Input.Press(Engine.Input.Key.Escape);
        }
        else
        {
            _game.World.Find("ButtonCancel")!.GetComponent<Engine.UI.Button>()!.Click();
        }

        _game.StepUntil(() => !entry.IsLoading, what: "the end of the cancelled download");
        _game.Step(3);

        Assert.False(_game.World.Panels.IsOpen(panel));
        Assert.Equal("Home", _game.World.Scenes.ActiveSceneName);
        Assert.Equal(10, GameStore.PlayerLives);
        // The notes had finished before the audio began, so cancelling keeps them; the partial
        // audio is gone.
        Assert.Equal([Notes], CachedFiles());
        Assert.Equal(SongProblem.Cancelled, entry.song!.Problem);
    }

    /// <summary>
    /// No byte ever arrives here, so the panel must open on waiting alone, with its general texts
    /// instead of an amount. Nothing is cached, since the notes never came and the audio was not
    /// requested.
    /// </summary>
    [Fact]
    public void A_note_file_the_host_keeps_waiting_shows_the_panel_and_its_Cancel_stops_the_download()
    {
        Serve(Notes, Misbehaviour.Silent);
        _game.World.WebLimits = WebLimits.Default; // silent until the player cancels
        var entry = _game.Entry("Hard One");
        var panel = _game.World.Find("ProgressPanel")!;
        entry.OnPlay();
        _game.StepUntil(() => _game.World.Panels.IsOpen(panel), what: "the panel of the note file's download");

        Assert.Equal(("Download", "Just a moment", "We're getting things ready"), PanelTexts());
        _game.World.Find("ButtonCancel")!.GetComponent<Engine.UI.Button>()!.Click();
        _game.StepUntil(() => !entry.IsLoading, what: "the end of the cancelled download");
        _game.Step(3);

        Assert.False(_game.World.Panels.IsOpen(panel));
        Assert.Equal((SongProblem.Cancelled, 10), (entry.song!.Problem, GameStore.PlayerLives));
        Assert.Empty(CachedFiles());
    }

    [Fact]
    public void A_preview_that_must_download_shows_the_panel_and_closes_it_once_the_song_plays()
    {
        Serve(Audio, Misbehaviour.Serve);
        var entry = _game.Entry("Hard One");
        var panelSeen = false;

        entry.OnPreview();
        // The panel is sampled before every frame, because it may be open only briefly and is
        // closed again by the time loading ends.
        _game.StepUntil(() =>
        {
            panelSeen |= _game.World.Panels.IsOpen(_game.World.Find("ProgressPanel")!);
            return !entry.IsLoading;
        });
        _game.Step();

        Assert.True(panelSeen);
        Assert.False(_game.World.Panels.IsOpen(_game.World.Find("ProgressPanel")!));
        Assert.Same(entry.song, GameStore.SongToPlay);
        Assert.Equal(10, GameStore.PlayerLives);
    }

    /// <summary>
    /// Starts the host with both files intact and lets it misbehave for the given one only. Call it
    /// before touching an entry, since it also opens "Home".
    /// </summary>
    private void Serve(string file, Misbehaviour how)
    {
        if (how is Misbehaviour.Silent or Misbehaviour.StallMidBody)
        {
            // a short limit: a silent host fails the download in a second, not in fifteen (the other hosts
            // answer at once, and keep the usual limits so that a loaded machine cannot make them time out)
            _game.World.WebLimits = new WebLimits(TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
        }

        // The oversized answers are built from this cap: one announces cap + 1 bytes, the other
        // streams 64 KB chunks until it has sent more than the cap. It must therefore match the
        // kind of file being broken.
        var cap = file == Audio ? SongFileChecks.MaxAudioBytes : SongFileChecks.MaxNotesBytes;
        _host = new MisbehavingHost(new() { [Notes] = PlayableNotes, [Audio] = PlayableAudio }, file, how, cap);
        SongVessmar.hostUrl = _host.BaseUrl;
        _game.OpenHome();
    }

    private void PressPlay()
    {
        var entry = _game.Entry("Hard One");
        entry.OnPlay();
        // A successful play leaves "Home" and may destroy the entry, so Exists is tested first and
        // IsLoading is read only on a living entry.
        _game.StepUntil(() => !entry.Exists() || !entry.IsLoading, what: "the end of the download");
        _game.Step(2);
    }

    /// <summary>
    /// Ordinal order puts "hard_one.bin" before "hard_one.mp3", so expected lists name the notes
    /// first. Partial files match the pattern too.
    /// </summary>
    private string[] CachedFiles() => Directory.GetFiles(_game.DataPath, "hard_one*")
        .Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    private (string, string, string) PanelTexts() =>
        (_game.Text("HeadLineText").Text, _game.Text("MainInfoText").Text, _game.Text("ExtraInfoText").Text);
}
