/*
 * Prints a summary of one note or MIDI file: a line each for the file, header and first tempo,
 * then a table of tracks and a table of note figures per difficulty. The action loads the file
 * through ContentInput, which tells the two kinds apart by the first bytes. Write then parses it
 * once and passes the same content to the header output and the note generator. Exceptions end in
 * ToolAction.Run as one error line and exit code 1.
 */
using System.CommandLine;
using Vessmar.Data;
using Vessmar.Synth.BinaryContent;
using static Vessmar.Synth.BinaryContent.BinaryContentHelper;

namespace Tandem.ContentTool.Commands;

/// <summary><c>inspect FILE</c>: header, tracks, first tempo and notes per difficulty of a note or MIDI file.</summary>
public static class InspectCommand
{
    public static Command Create(ToolContext context)
    {
        var file = new Argument<string>("FILE") { Description = "A note file (.bin) or a MIDI file (.mid)." };
        var command = new Command("inspect", "Show a note file's header, tracks, first tempo and notes per difficulty.") { file };

        command.SetAction(parsed => ToolAction.Run(parsed, (stdout, _) =>
        {
            var input = ContentInput.Read(parsed.GetValue(file)!, context);
            Write(stdout, input);
            return 0;
        }));
        return command;
    }

    private static void Write(TextWriter output, ContentInput input)
    {
        // One read gives both the summary and the notes of all five difficulties.
        var content = input.ReadNotesAndTempos();
        WriteHeaderAndTracks(output, input, content);

        // One slot per difficulty, indexed by enum value, with NUM_TYPE as the count. Add changes
        // the struct inside the array element itself; through a List indexer it would change a
        // copy and the figures would stay zero.
        var figures = new DifficultyFigures[(int)Difficulty.NUM_TYPE];
        ContentNoteGenerator.GenerateAllNotes(content, (difficulty, note) => figures[(int)difficulty].Add(note));
        var difficulties = new TextTable("Difficulty", "Notes", "Long notes", "Last ends at (s)");
        for (var difficulty = Difficulty.SuperEasy; difficulty < Difficulty.NUM_TYPE; difficulty++)
        {
            var (notes, longNotes, end) = figures[(int)difficulty];
            difficulties.Add(difficulty, notes, longNotes, end.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture));
        }

        difficulties.Write(output);
    }

    private static void WriteHeaderAndTracks(TextWriter output, ContentInput input, BinaryContentFile content)
    {
        var header = content.MidiHeader;
        output.WriteLine($"{input.Path}: {(input.Encrypted ? "note file" : "MIDI file")}, {input.Bytes.Length} bytes"
            + (input.Encrypted ? $" ({Vessmar.Content.CryptoHelper.DecryptedLength(input.Bytes)} bytes of MIDI)" : ""));
        output.WriteLine($"Format {header.MidiFormat}, {header.TimeFormat}, {header.deltaTicksPerQuarterNote} ticks per quarter note, {content.tracks.Length} tracks");

        var tempos = content.getAllMidiEventsofType(MidiChannelEvent.None, MidiMetaEvent.Tempo, true);
        // The pattern requires a uint above zero, which keeps zero out of the division: 500000
        // microseconds gives 60000000 / 500000 = 120 BPM.
        output.WriteLine(tempos.Count > 0 && tempos[0].Parameters[0] is uint tempo and > 0
            ? $"First tempo {tempo} microseconds per quarter note ({60000000.0 / tempo:0.##} BPM); tempo events: {tempos.Count}"
            : tempos.Count > 0 ? "First tempo 0 microseconds per quarter note (unusable)" : "No tempo event: 500000 microseconds per quarter note (120 BPM)");
        output.WriteLine();

        var tracks = new TextTable("Track", "Name", "Events", "Notes played", "Length (ticks)");
        for (var i = 0; i < content.tracks.Length; i++)
        {
            var track = content.tracks[i];
            tracks.Add(i, track.trackName ?? "", track.EventCount, track.notesPlayed, track.totalTime);
        }

        tracks.Write(output);
        output.WriteLine();
    }

    /// <summary>What the table shows of one difficulty's notes.</summary>
    private record struct DifficultyFigures(int Notes, int LongNotes, float End)
    {
        public void Add(NoteData note)
        {
            // End must be updated before Notes is raised, because Notes == 0 marks the first note,
            // whose end replaces the default 0 even if it is lower. Ends of 2, NaN and 3 leave End
            // at 2, 2 and 3, since NaN > 2 is false.
            var end = note.timeAppear + note.duration;
            // The latest end, as the greatest of the list's ends would be: a NaN counts only while no number has come.
            End = Notes == 0 || float.IsNaN(End) || end > End ? end : End;
            Notes++;
            LongNotes += note.type == NoteDataType.Multi ? 1 : 0;
        }
    }
}
