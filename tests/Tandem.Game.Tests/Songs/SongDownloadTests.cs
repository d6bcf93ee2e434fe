/*
 * Runs song resolution end to end: files are served from a temporary content folder, fetched over
 * HTTP and stored in the game's data folder. The constructor puts both files on the host and
 * points the static host address at it; a test then removes a file or swaps the host before it
 * resolves. Resolve steps the game until the task ends and gathers log lines, progress and results
 * into a Resolution. Tests compare those with the files left on disk.
 */
using Tandem.ContentHost;
using Tandem.Engine.Logging;
using Tandem.Game.Common;
using Tandem.Game.Songs;
using Tandem.Game.Tests.Support;

namespace Tandem.Game.Tests.Songs;

/// <summary>The whole download path of a host-backed song, against a real content host on loopback.</summary>
public sealed class SongDownloadTests : IDisposable
{
    // A blank and a '+' must reach the host escaped, as part of one path segment.
    private const string Key = "night drive+2";

    /// <summary>
    /// Only these texts are kept in Resolution.Lines, so expected lists stay exact whatever else is
    /// logged. Download errors are not among them and have to be looked up in the logger itself.
    /// </summary>
    private static readonly string[] ResolutionLines =
    [
        "Downloading Notes...", "Local notes have been used", "Notes downloaded", "Downloading Song...",
        "Loading Music...", "Song has been loaded, ready to rock!",
    ];

    private readonly string _root = Path.Combine(Path.GetTempPath(), "tandem-dl-" + Guid.NewGuid().ToString("N"));
    private readonly byte[] _notes = TestResources.PlayableNotes();
    /// <summary>
    /// 2500 frames of 417 bytes make 1,042,500 bytes, about 65 seconds of audio, large enough to
    /// arrive over more than one frame so that progress can be observed.
    /// </summary>
    private readonly byte[] _audio = SilentMp3.Frames(2500);
    private ContentServer? _server;
    private TestGame? _game;

    private string ContentFolder => Path.Combine(_root, "content");

    private TestGame Game => _game!;

    public SongDownloadTests()
    {
        Directory.CreateDirectory(ContentFolder);
        File.WriteAllBytes(Path.Combine(ContentFolder, Key + ".bin"), _notes);
        File.WriteAllBytes(Path.Combine(ContentFolder, Key + ".mp3"), _audio);
        _server = LoopbackHost.Serve(ContentFolder);
        _game = TestGame.ForHome(Path.Combine(_root, "data"));
        // The port is picked when the server starts, so the address can only be set after Serve
        // has returned. It is static and therefore set anew for each test.
        SongVessmar.hostUrl = _server.ContentAddress.ToString();
    }

    public void Dispose()
    {
        // The game goes first, while the host it may still be talking to is up; the folder goes
        // last, because both the served files and the game's data lie in it.
        _game?.Dispose();
        if (_server is not null)
        {
            LoopbackHost.Stop(_server);
        }

        Directory.Delete(_root, true);
    }

    [Fact]
    public void FirstResolutionDownloadsBothFilesWithProgressThenSucceeds()
    {
        var song = NewSong();
        var run = Resolve(song);

        Assert.Equal(
            ["Downloading Notes...", "Notes downloaded", "Downloading Song...", "Loading Music...",
                "Song has been loaded, ready to rock!"],
            run.Lines);
        // A list with exactly one entry also proves that the result callback ran once, not merely
        // that it reported success.
        Assert.Equal([true], run.Results);
        Assert.True(run.Progress.Count >= 2);
        Assert.Equal(1f, run.Progress[^1].Share);
        Assert.All(run.Progress, p => Assert.InRange(p.Share, 0f, 1f));
        // Comparing the shares with their sorted copy proves that progress never falls; equal
        // neighbours are allowed.
        Assert.Equal(run.Progress.Select(p => p.Share).Order(), run.Progress.Select(p => p.Share));
        // One report a frame while the body arrives (the first frame also checks at once, on sending);
        // the closing 1 comes in the frame of the result.
        var downloading = run.Progress.Skip(1).SkipLast(1).Select(p => p.Frame).ToList();
        Assert.Equal(downloading.Distinct(), downloading);
        Assert.Equal(run.ResultFrame, run.Progress[^1].Frame);
        Assert.Equal(_notes, File.ReadAllBytes(song.GetNoteDataPath()));
        Assert.Equal(_audio, File.ReadAllBytes(song.GetSongPath()));
        Assert.NotNull(song.Music);
        Assert.Empty(Directory.GetFiles(Game.DataPath, "*.part"));
    }

    [Fact]
    public void SecondResolutionUsesTheCacheAndTheLoadedClip()
    {
        var song = NewSong();
        Resolve(song);

        // The same song object still holds its clip from the first run, so the log ends after the
        // notes and no audio line appears.
        var run = Resolve(song);

        Assert.Equal(["Downloading Notes...", "Local notes have been used"], run.Lines);
        Assert.DoesNotContain(Game.Logger.Lines, l => l.Level != LogLevel.Info);
        Assert.Equal([true], run.Results);
        Assert.Empty(run.Progress);
    }

    [Fact]
    public void NewLaunchWithAFullCacheLoadsTheCachedAudio()
    {
        Resolve(NewSong());
        _game!.Restart();

        // A new song object has no clip yet, so the audio steps are logged again. The file comes
        // from the data folder, which is why no progress is reported despite the "Downloading
        // Song..." line.
        var run = Resolve(NewSong());

        Assert.Equal(
            ["Downloading Notes...", "Local notes have been used", "Downloading Song...", "Loading Music...",
                "Song has been loaded, ready to rock!"],
            run.Lines);
        Assert.Equal([true], run.Results);
        Assert.Empty(run.Progress);
    }

    [Fact]
    public void MissingNotesFailTheResolutionWithTheReasonAndSkipTheAudio()
    {
        // The constructor has already written the file, so deleting it here makes the running host
        // answer 404 for the notes alone.
        File.Delete(Path.Combine(ContentFolder, Key + ".bin"));
        var song = NewSong();

        var run = Resolve(song);

        // The blank becomes %20 and the plus sign %2B; a plus left as it is could be read as a
        // blank by the host.
        var noteUrl = SongVessmar.hostUrl + "night%20drive%2B2.bin";
        Assert.Contains(Game.Logger.Lines, l => l.Text == noteUrl + " cannot be downloaded: HTTP 404 Not Found");
        Assert.False(File.Exists(song.GetNoteDataPath()));
        Assert.Equal(["Downloading Notes..."], run.Lines);
        Assert.Equal([false], run.Results);
        Assert.Equal(SongProblem.NotOnHost, song.Problem);
        Assert.False(File.Exists(song.GetSongPath()));
    }

    [Fact]
    public void MissingAudioReportsFullProgressThenFailure()
    {
        File.Delete(Path.Combine(ContentFolder, Key + ".mp3"));
        var song = NewSong();

        var run = Resolve(song);

        Assert.Equal(["Downloading Notes...", "Notes downloaded", "Downloading Song..."], run.Lines);
        Assert.Contains(Game.Logger.Lines, l => l.Text == SongVessmar.hostUrl + "night%20drive%2B2.mp3 cannot be downloaded: HTTP 404 Not Found");
        // Progress closes at 1 even though the audio is missing, so a full share alone does not
        // mean success; only the result tells.
        Assert.Equal(1f, run.Progress[^1].Share);
        Assert.Equal([false], run.Results);
        Assert.Null(song.Music);
        Assert.False(File.Exists(song.GetSongPath()));
    }

    [Fact]
    public void ADownloadCutOffHalfwayLeavesNoCachedFile()
    {
        var notes = Key + ".bin";
        using var host = new MisbehavingHost(new() { [notes] = new byte[100_000] }, notes, Misbehaviour.CutShort);
        // Replaces the address set by the constructor, so this song is requested from the
        // misbehaving host and not from the real one.
        SongVessmar.hostUrl = host.BaseUrl;
        var song = NewSong();

        var run = Resolve(song);

        Assert.Equal([false], run.Results);
        Assert.False(File.Exists(song.GetNoteDataPath()));
        Assert.False(File.Exists(song.GetSongPath()));
        Assert.Empty(Directory.GetFiles(Game.DataPath, "*.part"));
        Assert.Equal(1, host.Requests(notes, 1));
    }

    /// <summary>
    /// Each call gives a separate object under the same key: it shares the cached files with
    /// earlier ones but not their loaded clip.
    /// </summary>
    private static SongVessmar NewSong() => SongVessmar.Create(Key, "Night Drive", "Someone", 60, PlaySceneType.PlaySquare);

    private Resolution Resolve(Song song)
    {
        var run = new Resolution();
        // Counted before the task starts, so that a second Resolve in one test returns its own
        // lines without those of the first.
        var firstLine = Game.Logger.Lines.Count;
        var owner = Game.World.CreateObject("resolver");
        var task = Game.World.StartTask(
            song.ResolveData(
                ok =>
                {
                    run.Results.Add(ok);
                    run.ResultFrame = Game.World.Time.FrameCount;
                },
                share => run.Progress.Add((share, Game.World.Time.FrameCount)),
                false),
            owner);
        Game.StepUntil(() => task.IsDone);
        run.Lines = Game.Logger.Lines.Skip(firstLine)
            .Where(l => ResolutionLines.Contains(l.Text))
            .Select(l => l.Text)
            .ToList();
        return run;
    }

    private sealed class Resolution
    {
        public List<string> Lines { get; set; } = [];

        public List<bool> Results { get; } = [];

        public List<(float Share, long Frame)> Progress { get; } = [];

        public long ResultFrame { get; set; }
    }
}
