using Vessmar.Content;

namespace Vessmar.Data;

/// <summary>The content library's entry: from the encrypted bytes of a note file to the notes of one difficulty.</summary>
public static class NoteGeneration
{
    private static readonly Action<float, List<NoteData>> _ignoreProgress = (_, _) => { };

    /// <summary>
    /// Decrypts <paramref name="data"/>, reads it and hands the notes of <paramref name="difficulty"/>
    /// to <paramref name="callbackNoteData"/>; empty content is reported to <paramref name="errorLog"/>.
    /// A decryption failure or "Midi Failed to Load!" passes to the caller.
    /// </summary>
    public static void LoadFileContent(
        byte[] data,
        Difficulty difficulty,
        Action<List<NoteData>>? callbackNoteData,
        Action<string>? errorLog)
    {
        var content = CryptoHelper.DeCryptContentFileRented(data, out var length);
        try
        {
            var generator = new ContentNoteGenerator();
            generator.GenerateNotes(
                content,
                length,
                difficulty,
                _ignoreProgress,
                notes => callbackNoteData?.Invoke(notes),
                text => errorLog?.Invoke(text));
        }
        finally
        {
            // Nothing read from the content refers to its bytes, so the buffer is free again here.
            CryptoHelper.ReturnContent(content, data.Length);
        }
    }
}
