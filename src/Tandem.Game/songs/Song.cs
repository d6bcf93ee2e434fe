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

    /// <summary>The loaded audio; null until a resolution has loaded it.</summary>
    public AudioClip? Music;

    /// <summary>
    /// True when <paramref name="key"/> is a plain file name: no slash, no backslash, not "."
    /// or "..". The key is put into paths and URLs verbatim, so this is the only guard.
    /// </summary>
    public static bool IsValidKey(string? key) =>
        key is not null && key != "." && key != ".." && key.IndexOf('/') < 0 && key.IndexOf('\\') < 0;

    /// <summary>The cached audio file: data folder + "/" + key + ".mp3".</summary>
    public string GetSongPath() => DataFolderPath() + "/" + songKey + ".mp3";

    /// <summary>The cached note file: data folder + "/" + key + ".bin".</summary>
    public virtual string GetNoteDataPath() => DataFolderPath() + "/" + songKey + ".bin";

    /// <summary>
    /// Makes the note file present, then the audio loaded. <paramref name="callback"/> gets the
    /// audio step's outcome only; the notes step just logs.
    /// </summary>
    public IEnumerator ResolveData(Action<bool>? callback, Action<float>? progressCallback, bool forceRefresh)
    {
        yield return DownloadNotes(forceRefresh);
        yield return DownloadSong(callback, progressCallback, forceRefresh);
    }

    /// <summary>The notes step.</summary>
    public abstract IEnumerator DownloadNotes(bool forceRefresh);

    /// <summary>The audio step.</summary>
    public abstract IEnumerator DownloadSong(Action<bool>? callback, Action<float>? progressCallback, bool forceRefresh);

    /// <summary>
    /// GETs <paramref name="url"/> into <paramref name="outputPath"/>, reporting progress once a frame at
    /// the end of the frame. The body streams into a temporary file that is renamed into place only when
    /// complete, so a cached file that exists is whole; a failed download leaves no file at all.
    /// </summary>
    protected IEnumerator DownloadFile(string url, string outputPath, Action<bool> callback, Action<float>? progressCallback)
    {
        var request = WebRequest.Get(url, outputPath);
        try
        {
            request.Send();
            while (!request.IsDone)
            {
                progressCallback?.Invoke(request.Progress);
                yield return WaitForEndOfFrame.Instance;
            }

            if (request.Result != WebRequestResult.Success || request.ResponseCode >= 400)
            {
                DeleteIfPresent(outputPath);
                callback(false);
                Log.Warning(url + " cannot be downloaded");
                yield break;
            }

            callback(true);
        }
        finally
        {
            request.Dispose();
        }
    }

    private static void DeleteIfPresent(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not remove " + Path.GetFileName(path) + ": " + e.Message);
        }
    }

    private static string DataFolderPath() => World.Current!.DataFolder.Path;
}
