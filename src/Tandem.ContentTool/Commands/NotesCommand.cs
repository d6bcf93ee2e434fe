using System.CommandLine;
using System.Globalization;
using Vessmar.Data;

namespace Tandem.ContentTool.Commands;

/// <summary><c>notes FILE.bin [--difficulty NAME|NUMBER] [--json]</c>: the notes the game generates from a note file.</summary>
public static class NotesCommand
{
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
                stdout.WriteLine(NotesJson.ToText(notes));
            }
            else
            {
                WriteTable(stdout, notes);
            }

            return 0;
        }));
        return command;
    }

    private static void WriteTable(TextWriter output, List<NoteData> notes)
    {
        TextTable.Write(
            output,
            ["Order", "Time (s)", "Duration (s)", "Pitch", "String", "Type"],
            () => notes.Select(note => new object?[] { note.noteOrder, Seconds(note.timeAppear), Seconds(note.duration), note.nodeID, note.stringIndex, note.type }));
        output.WriteLine($"{notes.Count} notes");
    }

    private static string Seconds(float value) => value.ToString(CultureInfo.InvariantCulture);
}
