using System.Collections;
using Tandem.Engine.Hosting;
using Vessmar.Data;

namespace Tandem.Game.Songs;

/// <summary>
/// How many notes each difficulty of a song's note file holds, worked out off the main thread once per launch
/// and song key (shipped songs from their asset, others from the cached note file once there is one).
/// </summary>
public static class NoteCounts
{
    private static readonly WorldSlot<Dictionary<string, int[]?>> _known = new(_ => new());
    private static readonly WorldSlot<HashSet<string>> _counting = new(_ => new());

    /// <summary>The counts of <paramref name="song"/>, indexed by difficulty, when known; otherwise starts
    /// working them out (when its note file is at hand) and calls <paramref name="ready"/> on the main thread.</summary>
    public static int[]? Get(World world, Song song, Action<int[]> ready)
    {
        var known = _known.In(world);
        if (known.TryGetValue(song.songKey, out var counts))
        {
            return counts;
        }
        var bytes = NoteFile(song);
        if (bytes is null)
        {
            return null;
        }
        // one count at a time per key; a failed file is remembered as unknown
        known[song.songKey] = null;
        var counting = _counting.In(world);
        counting.Add(song.songKey);
        world.RunInBackground(() => Count(bytes), result =>
        {
            counting.Remove(song.songKey);
            known[song.songKey] = result;
            if (result is not null)
            {
                ready(result);
            }
        });
        return null;
    }

    /// <summary>Frame task: gives <paramref name="counted"/> the counts of <paramref name="song"/> once they are
    /// worked out, or null when its note file is missing or does not read.</summary>
    public static IEnumerator WhenCounted(World world, Song song, Action<int[]?> counted)
    {
        var counts = Get(world, song, _ => { });
        while (counts is null && _counting.In(world).Contains(song.songKey))
        {
            yield return null;
            counts = _known.In(world).GetValueOrDefault(song.songKey);
        }
        counted(counts);
    }

    /// <summary>Forgets what was counted for a key (its note file was fetched again).</summary>
    public static void Forget(World world, string songKey) => _known.In(world).Remove(songKey);

    /// <summary>The counts of an encrypted note file, or null when it does not read.</summary>
    public static int[]? Count(byte[] noteFile)
    {
        var counts = new int[(int)Difficulty.NUM_TYPE];
        try
        {
            for (var d = 0; d < counts.Length; d++)
            {
                NoteGeneration.LoadFileContent(noteFile, (Difficulty)d, notes => counts[d] = notes.Count, null);
            }
            return counts;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }

    private static byte[]? NoteFile(Song song)
    {
        if (song is SongLocal { NotesAsset: { } asset })
        {
            return asset.Bytes;
        }
        try
        {
            var path = song.GetNoteDataPath();
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
