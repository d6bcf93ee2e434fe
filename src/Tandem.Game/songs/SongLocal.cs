using System.Collections;
using Tandem.Engine.Logging;
using Tandem.Engine.Storage;

namespace Tandem.Game.Songs;

/// <summary>A song shipped with the game: its note file is a resource asset, its clip part of the record.</summary>
public class SongLocal : Song
{
    /// <summary>The shipped note file (encrypted bytes).</summary>
    public TextAsset? NotesAsset;

    /// <summary>
    /// Copies the shipped note file into the data folder unless a usable copy is already there; a copy
    /// that cannot be read is replaced by a fresh one.
    /// </summary>
    public override IEnumerator DownloadNotes(bool forceRefresh)
    {
        var path = GetNoteDataPath();
        var usable = false;
        if (File.Exists(path))
        {
            yield return CheckCachedNotes(ok => usable = ok);
        }

        if (usable)
        {
            Log.Info("Local notes have been used");
        }
        else
        {
            Log.Info("Copy Notes from the asset...");
            if (NotesAsset is null)
            {
                Log.Error("Song " + songKey + " has no note asset");
            }
            else
            {
                try
                {
                    AtomicFile.WriteAllBytes(path, NotesAsset.Bytes);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error("The notes of " + songKey + " cannot be copied: " + e.Message);
                }
            }

            yield return CheckCachedNotes(ok => usable = ok);
            if (!usable)
            {
                Problem = SongProblem.NotesUnreadable;
            }
        }

        yield return null;
    }

    /// <summary>The clip came with the record: report whether it is there, then full progress.</summary>
    public override IEnumerator DownloadSong(Action<bool>? callback, Action<float>? progressCallback, bool forceRefresh)
    {
        if (Music is null)
        {
            Log.Error("Song " + songKey + " has no playable audio");
        }

        callback?.Invoke(Music is not null);
        progressCallback?.Invoke(1f);
        yield return null;
    }
}
