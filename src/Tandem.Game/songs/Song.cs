using System.Collections;
using Tandem.Engine.Audio;
using Tandem.Engine.Hosting;
using Tandem.Engine.Logging;
using Tandem.Engine.Tasks;
using Tandem.Engine.Web;
using Tandem.Game.Common;

namespace Tandem.Game.Songs;

/// <summary>
/// One song: what the list shows, the figure it is played on, and the key its cached audio and
/// note file are stored under. The kinds differ in where those files come from.
/// </summary>
public abstract class Song
{
    public string title = "";
    public string artist = "";
    public int duration;
    public PlaySceneType scene = PlaySceneType.PlayCircle;
    public string songKey = "";
    public int difficulty;

    /// <summary>The title to show: the title, or the key for a song saved without one.</summary>
    public string ShownTitle => string.IsNullOrWhiteSpace(title) ? songKey : title.Trim();

    /// <summary>The artist line ("By ..."), or "" for a song saved without an artist.</summary>
    public string ByLine => string.IsNullOrWhiteSpace(artist) ? "" : "By " + artist.Trim();

    /// <summary>The loaded audio; null until a resolution has loaded it.</summary>
    public AudioClip? Music;

    // The note file last found usable, by length and time written: an unchanged file is not read twice.
    private (long Length, DateTime Written) _checkedNotes;

    /// <summary>Why the last resolution failed; <see cref="SongProblem.None"/> when it succeeded.</summary>
    public SongProblem Problem { get; protected set; }

    /// <summary>Bytes of the file being downloaded that have arrived (0 when nothing is downloading).</summary>
    public long BytesReceived { get; private set; }

    /// <summary>The length of the file being downloaded, or -1 when the host did not say.</summary>
    public long BytesExpected { get; private set; } = -1;

    /// <summary>True while the note file is the one last found usable (not changed or removed since).</summary>
    public bool NotesUnchanged => _checkedNotes.Length > 0 && Stamp(GetNoteDataPath()) == _checkedNotes;

    /// <summary>True while one of the song's files is being downloaded.</summary>
    public bool IsDownloading { get; private set; }

    /// <summary>Set while a resolution runs: cancelling it aborts the download in progress.</summary>
    protected CancellationToken Cancel { get; private set; }

    /// <summary>The cached audio file: data folder + "/" + key + ".mp3".</summary>
    public string GetSongPath() => DataFolderPath() + "/" + songKey + ".mp3";

    /// <summary>The cached note file: data folder + "/" + key + ".bin".</summary>
    public virtual string GetNoteDataPath() => DataFolderPath() + "/" + songKey + ".bin";

    /// <summary>
    /// Makes the note file present and usable, then the audio loaded. <paramref name="callback"/> gets true
    /// only when both are ready to play; otherwise <see cref="Problem"/> says why. A failed notes step skips
    /// the audio step, since the song cannot be played without its notes. <paramref name="cancel"/> stops
    /// the resolution (and its download) with <see cref="SongProblem.Cancelled"/>.
    /// </summary>
    public IEnumerator ResolveData(Action<bool>? callback, Action<float>? progressCallback, bool forceRefresh,
        CancellationToken cancel = default)
    {
        Problem = SongProblem.None;
        Cancel = cancel;
        var finished = false;

        // Called by the audio step when it ends, so the caller hears in the same frame (and order) as the step
        // reports; or here, when the notes step has already failed.
        void Finish(bool audioReady)
        {
            if (cancel.IsCancellationRequested)
            {
                Problem = SongProblem.Cancelled;
            }
            else if (Problem == SongProblem.None && !audioReady)
            {
                Problem = SongProblem.AudioDamaged;
            }

            finished = true;
            Cancel = default;
            callback?.Invoke(Problem == SongProblem.None);
        }

        yield return DownloadNotes(forceRefresh);
        if (Problem == SongProblem.None && !cancel.IsCancellationRequested)
        {
            yield return DownloadSong(Finish, progressCallback, forceRefresh);
        }

        if (!finished)
        {
            Finish(false);
        }
    }

    /// <summary>The notes step.</summary>
    public abstract IEnumerator DownloadNotes(bool forceRefresh);

    /// <summary>The audio step.</summary>
    public abstract IEnumerator DownloadSong(Action<bool>? callback, Action<float>? progressCallback, bool forceRefresh);

    /// <summary>
    /// GETs <paramref name="url"/> into <paramref name="outputPath"/>, reporting progress once a frame at
    /// the end of the frame. The body streams into a temporary file of this download's own that is renamed
    /// into place only when whole, within <paramref name="maxBytes"/> and accepted by <paramref name="check"/>;
    /// a failed download removes only that temporary file, never a cached file (which another game on the
    /// same data folder may just have made whole). A failure sets <see cref="Problem"/>, with
    /// <paramref name="unusable"/> for a body that its check refused, and its log line says why.
    /// </summary>
    protected IEnumerator DownloadFile(string url, string outputPath, Action<bool> callback, Action<float>? progressCallback,
        long maxBytes, Func<Stream, string?> check, SongProblem unusable)
    {
        var request = WebRequest.Get(url, outputPath, maxBytes, check);
        try
        {
            IsDownloading = true;
            request.Send();
            while (!request.IsDone)
            {
                BytesReceived = request.DownloadedBytes;
                BytesExpected = request.ExpectedBytes;
                if (Cancel.IsCancellationRequested)
                {
                    request.Abort();
                }
                else
                {
                    progressCallback?.Invoke(request.Progress);
                }

                yield return WaitForEndOfFrame.Instance;
            }

            if (request.Result != WebRequestResult.Success)
            {
                Problem = SongProblems.Of(request, unusable);
                callback(false);
                if (Problem == SongProblem.Cancelled)
                {
                    Log.Info(url + " download cancelled");
                }
                else
                {
                    Log.Warning(url + " cannot be downloaded: " + request.Error);
                }

                yield break;
            }

            callback(true);
        }
        finally
        {
            IsDownloading = false;
            BytesReceived = 0;
            BytesExpected = -1;
            request.Dispose();
        }
    }

    /// <summary>
    /// Checks the cached note file on a worker thread; a file that cannot be played is removed (unless
    /// another game has replaced it meanwhile) and <paramref name="usable"/> gets false.
    /// </summary>
    protected IEnumerator CheckCachedNotes(Action<bool> usable)
    {
        var path = GetNoteDataPath();
        var stamp = Stamp(path);
        if (stamp == _checkedNotes && stamp.Length > 0)
        {
            usable(true);
            yield break;
        }

        string? problem = null;
        var done = false;
        World.Current!.RunInBackground(() => SongFileChecks.FileProblem(path, SongFileChecks.NotesProblem),
            result =>
            {
                problem = result;
                done = true;
            });
        while (!done)
        {
            yield return null;
        }

        if (problem is null)
        {
            _checkedNotes = stamp;
            usable(true);
            yield break;
        }

        Log.Warning("The cached note file of " + songKey + " cannot be read (" + problem + "); it is fetched again");
        RemoveIfUnchanged(path, stamp);
        usable(false);
    }

    /// <summary>Takes the note file as it is now for usable (a download has just checked it).</summary>
    protected void NotesChecked() => _checkedNotes = Stamp(GetNoteDataPath());

    /// <summary>Removes a cached file found damaged, unless it has been replaced since it was looked at.</summary>
    protected static void RemoveIfUnchanged(string path, (long Length, DateTime Written) stamp)
    {
        try
        {
            if (Stamp(path) == stamp)
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not remove " + Path.GetFileName(path) + ": " + e.Message);
        }
    }

    /// <summary>A file's length and time written, to tell whether it has changed; (0, min) when missing.</summary>
    protected static (long Length, DateTime Written) Stamp(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? (info.Length, info.LastWriteTimeUtc) : (0, DateTime.MinValue);
    }

    private static string DataFolderPath() => World.Current!.DataFolder.Path;
}
