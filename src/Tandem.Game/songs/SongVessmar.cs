using System.Diagnostics.CodeAnalysis;
using System.Collections;
using Tandem.Engine.Audio;
using Tandem.Engine.Hosting;
using Tandem.Engine.Logging;
using Tandem.Engine.Web;
using Tandem.Game.Common;

namespace Tandem.Game.Songs;

/// <summary>
/// A song whose audio and note file live on the content host; both are downloaded once into the data
/// folder under the song's key and loaded from there afterwards. A file enters the cache only whole and
/// usable; a cached file found unusable is fetched once more.
/// </summary>
public class SongVessmar : Song
{
    private static readonly WorldSlot<string> _hostUrl = new(ReadHostUrl);

    /// <summary>Base URL of the content host, ending in "contenttool/"; the same for every record.</summary>
    [SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The name the design gives")]
    public static string hostUrl
    {
        get => _hostUrl.Value;
        set => _hostUrl.Value = value;
    }

    private bool _downloadSucceeded;

    /// <summary>A record made at run time, for a song the user added.</summary>
    public static SongVessmar Create(string songKey, string title, string artist, int duration, PlaySceneType scene)
    {
        return new SongVessmar
        {
            songKey = songKey,
            title = title,
            artist = artist,
            duration = duration,
            scene = scene,
        };
    }

    /// <summary>The host URL of one of this song's files; the key is escaped as a single path segment.</summary>
    public string GetHostUrl(string extension)
    {
        return hostUrl + Uri.EscapeDataString(songKey) + extension;
    }

    public override IEnumerator DownloadNotes(bool forceRefresh)
    {
        Log.Info("Downloading Notes...");
        if (!forceRefresh && File.Exists(GetNoteDataPath()))
        {
            var usable = false;
            yield return CheckCachedNotes(ok => usable = ok);
            if (usable)
            {
                Log.Info("Local notes have been used");
                yield break;
            }
        }

        yield return LocalContentHost.EnsureFor(hostUrl);
        yield return DownloadFile(GetHostUrl(".bin"), GetNoteDataPath(), DownloadResult, null,
            SongFileChecks.MaxNotesBytes, SongFileChecks.NotesProblem, SongProblem.NotesUnreadable);
        if (_downloadSucceeded)
        {
            // what was counted of a file found damaged no longer holds
            NoteCounts.Forget(World.Current!, songKey);
            NotesChecked();
            Log.Info("Notes downloaded");
        }
    }

    public override IEnumerator DownloadSong(Action<bool>? callback, Action<float>? progressCallback, bool forceRefresh)
    {
        if (Music is not null)
        {
            callback?.Invoke(true);
            yield break;
        }

        Log.Info("Downloading Song...");
        var path = GetSongPath();
        if (!forceRefresh && File.Exists(path))
        {
            var stamp = Stamp(path);
            yield return LoadLocalSong();
            if (Music is not null)
            {
                callback?.Invoke(true);
                yield break;
            }

            Log.Warning("The cached audio of " + songKey + " cannot be played; it is fetched again");
            RemoveIfUnchanged(path, stamp);
        }

        yield return LocalContentHost.EnsureFor(hostUrl);
        yield return DownloadFile(GetHostUrl(".mp3"), path, DownloadResult, progressCallback,
            SongFileChecks.MaxAudioBytes, SongFileChecks.AudioProblem, SongProblem.AudioDamaged);
        var succeeded = _downloadSucceeded;
        if (succeeded)
        {
            yield return LoadLocalSong();
            succeeded = Music is not null;
            if (!succeeded)
            {
                Problem = SongProblem.AudioDamaged;
            }
        }

        progressCallback?.Invoke(1f);
        callback?.Invoke(succeeded);
    }

    private void DownloadResult(bool success)
    {
        _downloadSucceeded = success;
    }

    private IEnumerator LoadLocalSong()
    {
        Log.Info("Loading Music...");
        var request = WebRequest.GetAudioClip("file://" + GetSongPath(), AudioType.Mpeg);
        try
        {
            request.Send();
            yield return request;
            Music = request.AudioClip;
            if (Music is not null)
            {
                Log.Info("Song has been loaded, ready to rock!");
            }
        }
        finally
        {
            request.Dispose();
        }
    }

    private static string ReadHostUrl(World world)
    {
        var url = world.Settings.Get("hostUrl") ?? string.Empty;
        return url.Length == 0 || url.EndsWith('/') ? url : url + "/";
    }
}
