/*
 * Lists the notes generated from one file for one difficulty, as a table or as JSON. The action
 * reads the file, has NoteSource generate the whole list, and only then writes, so a generation
 * failure prints no partial output. The table path formats each cell straight into a span that
 * TextTable supplies, using Format for numbers and Copy for type names.
 */
using System.CommandLine;
using System.Globalization;
using Vessmar.Data;

namespace Tandem.ContentTool.Commands;

/// <summary><c>notes FILE.bin [--difficulty NAME|NUMBER] [--json]</c>: the notes the game generates from a note file.</summary>
public static class NotesCommand
{
    /// <summary>The name of each note type by its value, looked up without boxing the value.</summary>
    private static readonly string?[] _typeNames = TypeNames();

    public static Command Create(ToolContext context)
    {
        var file = new Argument<string>("FILE.bin") { Description = "A note file; a plain MIDI file is read too." };
        var difficulty = DifficultyOption.Create();
        var json = new Option<bool>("--json") { Description = "Write one JSON array of note objects instead of a table." };
        var command = new Command("notes", "List the notes the game generates from a note file for one difficulty.")
        {
            file, difficulty, json,
        };

        command.SetAction(parsed => ToolAction.Run(parsed, (stdout, _) =>
        {
            var input = ContentInput.Read(parsed.GetValue(file)!, context);
            var notes = NoteSource.Generate(input, parsed.GetValue(difficulty));
            if (parsed.GetValue(json))
            {
                NotesJson.Write(stdout, notes);
                stdout.WriteLine();
            }
            else
            {
                WriteTable(stdout, notes);
            }

            return 0;
        }));
        return command;
    }

    /// <summary>The table, its cells formatted as they are written: a file's notes are never held as text.</summary>
    private static void WriteTable(TextWriter output, List<NoteData> notes)
    {
        // TextTable calls this twice per cell, to measure and then to write, so it must give the
        // same text both times. The column numbers follow the header order.
        TextTable.Write(output, ["Order", "Time (s)", "Duration (s)", "Pitch", "String", "Type"], notes.Count, (row, column, into) =>
        {
            var note = notes[row];
            return column switch
            {
                0 => Format(note.noteOrder, into),
                1 => Format(note.timeAppear, into),
                2 => Format(note.duration, into),
                3 => Format(note.nodeID, into),
                4 => Format(note.stringIndex, into),
                _ => Copy(TypeName(note.type), into),
            };
        });
        output.WriteLine($"{notes.Count} notes");
    }

    private static string?[] TypeNames()
    {
        var types = Enum.GetValues<NoteDataType>();
        // Sized by the highest value plus one, so a type's value indexes it directly; a gap in the
        // enum stays null and TypeName falls back to ToString.
        var names = new string?[types.Max(type => (int)type) + 1];
        foreach (var type in types)
        {
            names[(int)type] = type.ToString();
        }

        return names;
    }

    /// <summary>
    /// The cast to uint turns a negative value into a huge one, so one comparison covers both
    /// bounds: -1 becomes 4294967295 and goes to ToString.
    /// </summary>
    private static string TypeName(NoteDataType type) =>
        (uint)type < (uint)_typeNames.Length && _typeNames[(int)type] is { } name ? name : type.ToString();

    private static int Copy(string text, Span<char> into)
    {
        text.CopyTo(into);
        return text.Length;
    }

    /// <summary>
    /// TryFormat returns false when the span, TextTable.LongestFormattedCell characters long, is
    /// too short; throwing then avoids printing a cut-off number.
    /// </summary>
    private static int Format<T>(T value, Span<char> into)
        where T : ISpanFormattable =>
        value.TryFormat(into, out var written, default, CultureInfo.InvariantCulture)
            ? written
            : throw new InvalidOperationException($"{value} is longer than a table cell.");
}
