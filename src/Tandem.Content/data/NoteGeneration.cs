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
        ArgumentNullException.ThrowIfNull(data);
        var generator = new ContentNoteGenerator();
        Action<List<NoteData>> complete = notes => callbackNoteData?.Invoke(notes);
        if (CryptoHelper.DecryptsToAtMostOneBlock(data))
        {
            // The content may be empty; it is decrypted whole, and any failure of the cipher comes first.
            var content = CryptoHelper.DeCryptContentFile(data);
            generator.GenerateNotes(content, difficulty, _ignoreProgress, complete, text => errorLog?.Invoke(text));
            return;
        }

        // The content is read as it is decrypted, so the whole plaintext is never in memory at once.
        generator.GenerateNotes(CryptoHelper.OpenContentStream(data), data.Length, difficulty, _ignoreProgress, complete);
    }
}
