using Vessmar.Data;

namespace Tandem.ContentTool;

/// <summary>The notes a file yields for one difficulty, through the same entry the game uses.</summary>
public static class NoteSource
{
    /// <summary>
    /// A note file goes through <see cref="NoteGeneration.LoadFileContent"/>, as in the game; plain
    /// MIDI-format content goes straight to the generator. Empty content fails with "MIDI file is empty".
    /// </summary>
    public static List<NoteData> Generate(ContentInput input, Difficulty difficulty)
    {
        List<NoteData>? notes = null;
        string? error = null;
        if (input.Encrypted)
        {
            NoteGeneration.LoadFileContent(input.Bytes, difficulty, n => notes = n, e => error = e);
        }
        else
        {
            new ContentNoteGenerator().GenerateNotes(input.Bytes, difficulty, null, n => notes = n, e => error = e);
        }

        return notes ?? throw new InvalidOperationException(error ?? "No notes were generated.");
    }
}
