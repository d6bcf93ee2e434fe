using Tandem.Engine.Audio;
using Vessmar.Data;

namespace Tandem.Game.Songs;

/// <summary>
/// Whether a song's files are usable, checked before a file enters the cache and when a cached one is
/// reused: the note file decrypts, reads and has notes to play; the audio's MP3 frames check out as the
/// audio devices' loaders check them. Pure functions of the bytes, safe on a worker thread.
/// </summary>
public static class SongFileChecks
{
    /// <summary>The largest note file accepted.</summary>
    public const long MaxNotesBytes = 16L * 1024 * 1024;

    /// <summary>The largest audio file accepted.</summary>
    public const long MaxAudioBytes = 64L * 1024 * 1024;

    /// <summary>Null when the note file can be played, else what is wrong with it.</summary>
    public static string? NotesProblem(byte[] data)
    {
        var count = 0;
        string? error = null;
        try
        {
            // a play may be of any difficulty: the file is playable when one of them has notes (Easy first, as most
            // plays are)
            foreach (var difficulty in (ReadOnlySpan<Difficulty>)[Difficulty.Easy, Difficulty.SuperEasy, Difficulty.Normal, Difficulty.Advanced, Difficulty.SuperHard])
            {
                NoteGeneration.LoadFileContent(data, difficulty, notes => count = notes.Count, text => error = text);
                if (count > 0 || error is not null)
                {
                    break;
                }
            }
        }
        catch (Exception e)
        {
            // Foreign bytes can fail anywhere in the cipher or the reader ("Midi Failed to Load!" wraps the
            // reader's failures): every one of them means the same thing here.
            return e.InnerException is null ? e.Message : e.Message + " (" + e.InnerException.Message + ")";
        }
        return error ?? (count == 0 ? "the chart has no notes" : null);
    }

    /// <summary>Null when the audio holds MP3 frames, else what is wrong with it.</summary>
    public static string? AudioProblem(ReadOnlySpan<byte> data) =>
        Mp3Info.TryGetLength(data) is null ? "no MP3 audio frames" : null;

    /// <summary><see cref="NotesProblem(byte[])"/> of a whole stream (for a download's check).</summary>
    public static string? NotesProblem(Stream stream) => NotesProblem(ReadAll(stream));

    /// <summary><see cref="AudioProblem(ReadOnlySpan{byte})"/> of a whole stream (for a download's check).</summary>
    public static string? AudioProblem(Stream stream) => AudioProblem(ReadAll(stream));

    /// <summary>The problem of the file at <paramref name="path"/>, reading it as <paramref name="check"/> says.</summary>
    public static string? FileProblem(string path, Func<Stream, string?> check)
    {
        try
        {
            using var file = File.OpenRead(path);
            return check(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    private static byte[] ReadAll(Stream stream)
    {
        var bytes = new byte[stream.Length - stream.Position];
        stream.ReadExactly(bytes);
        return bytes;
    }
}
