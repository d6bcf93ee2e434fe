using System.Collections;
using Tandem.Engine.Logging;
using Tandem.Engine.Storage;

namespace Tandem.Game.Songs;

/// <summary>A song shipped with the game: its note file is a resource asset, its clip part of the record.</summary>
public class SongLocal : Song
{
    /// <summary>The shipped note file (encrypted bytes).</summary>
    public TextAsset? NotesAsset;

    /// <summary>Copies the shipped note file into the data folder unless a copy is already there.</summary>
    public override IEnumerator DownloadNotes(bool forceRefresh)
    {
        var path = GetNoteDataPath();
        if (File.Exists(path))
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
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, NotesAsset.Bytes);
            }
        }

        yield return null;
    }

    /// <summary>The clip came with the record: report success, then full progress.</summary>
    public override IEnumerator DownloadSong(Action<bool>? callback, Action<float>? progressCallback, bool forceRefresh)
    {
        callback?.Invoke(true);
        progressCallback?.Invoke(1f);
        yield return null;
    }
}
