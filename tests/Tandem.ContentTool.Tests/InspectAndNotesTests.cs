/*
 * Checks what the inspect and notes commands print for one small MIDI fixture, which the
 * constructor stores encrypted as song.bin. Table output is split into cells by Cells, so column
 * widths may change without breaking a test. JSON output is compared with the notes that
 * NoteGeneration loads straight from the same file.
 */
using System.Text.Json;
using Vessmar.Content;
using Vessmar.Data;

namespace Tandem.ContentTool.Tests;

public sealed class InspectAndNotesTests : IDisposable
{
    private readonly ToolHarness _tool = new();
    private readonly string _noteFile;

    public InspectAndNotesTests() => _noteFile = _tool.Write("song.bin", CryptoHelper.EnCryptContentFile(Fixture.Midi));

    [Theory]
    [InlineData("song.bin", "note file")]
    [InlineData("song.mid", "MIDI file")]
    public void Inspect_shows_header_tracks_tempo_and_notes_per_difficulty(string name, string kind)
    {
        // The plain file serves the second row only; both rows must print the same details and
        // differ just in the kind named on the first line.
        _tool.Write("song.mid", Fixture.Midi);

        var (exit, output, error) = _tool.Run("inspect", _tool.PathOf(name));

        Assert.Equal((0, ""), (exit, error));
        var lines = output.Split('\n').Select(l => l.TrimEnd()).ToList();
        Assert.Contains(kind, lines[0]);
        Assert.Equal("Format MultiTrack, TicksPerBeat, 96 ticks per quarter note, 2 tracks", lines[1]);
        // 60,000,000 microseconds in a minute divided by 600,000 gives the 100 beats.
        Assert.StartsWith("First tempo 600000 microseconds per quarter note (100 BPM)", lines[2]);
        // Looks for a line with exactly these cells at any position. Splitting on spaces would
        // break up a track name that contained one.
        Assert.Contains(lines, l => Cells(l).SequenceEqual(["0", "Lead", "3", "0", "0"]));
        Assert.Contains(lines, l => Cells(l).SequenceEqual(["1", "8", "7", "496"]));
        Assert.Contains(lines, l => Cells(l).SequenceEqual(["SuperEasy", "1", "0", "0.6"]));
        Assert.Contains(lines, l => Cells(l).SequenceEqual(["Easy", "2", "2", "3.1"]));
        Assert.Contains(lines, l => Cells(l).SequenceEqual(["Normal", "0", "0", "0"]));
    }

    [Fact]
    public void Notes_as_json_read_back_as_the_same_notes()
    {
        var expected = new List<NoteData>();
        // No error callback is passed; a load that delivers nothing leaves the list empty and is
        // caught by the counts below.
        NoteGeneration.LoadFileContent(File.ReadAllBytes(_noteFile), Difficulty.Easy, expected.AddRange, null);

        var (exit, output, error) = _tool.Run("notes", _noteFile, "--json");

        Assert.Equal((0, ""), (exit, error));
        using var json = JsonDocument.Parse(output);
        var notes = json.RootElement.EnumerateArray().ToList();
        // The fixed number keeps the comparison from passing on two empty lists.
        Assert.Equal(2, notes.Count);
        Assert.Equal(expected.Count, notes.Count);
        for (var i = 0; i < notes.Count; i++)
        {
            var note = notes[i];
            // Compares a sequence, so the order of the properties is checked along with their
            // names.
            Assert.Equal(
                ["timeAppear", "nodeID", "duration", "stringIndex", "noteOrder", "type", "isSlash", "isShake"],
                note.EnumerateObject().Select(p => p.Name));
            // Comparing the bits leaves no tolerance: the JSON must carry enough digits to restore
            // the very same float.
            Assert.Equal(BitConverter.SingleToInt32Bits(expected[i].timeAppear), BitConverter.SingleToInt32Bits(note.GetProperty("timeAppear").GetSingle()));
            Assert.Equal(BitConverter.SingleToInt32Bits(expected[i].duration), BitConverter.SingleToInt32Bits(note.GetProperty("duration").GetSingle()));
            Assert.Equal(expected[i].nodeID, note.GetProperty("nodeID").GetInt32());
            Assert.Equal(expected[i].stringIndex, note.GetProperty("stringIndex").GetInt32());
            Assert.Equal(i, note.GetProperty("noteOrder").GetInt32());
            Assert.Equal("Multi", note.GetProperty("type").GetString());
            Assert.False(note.GetProperty("isSlash").GetBoolean());
            Assert.False(note.GetProperty("isShake").GetBoolean());
        }
    }

    /// <summary>
    /// Without an option the table shows Easy, whose two pitches match the count inspect gives. A
    /// difficulty may be given by name in any of the cases shown or by number, 0 being SuperEasy.
    /// </summary>
    [Theory]
    [InlineData(new string[0], new[] { 72, 74 })]
    [InlineData(new[] { "--difficulty", "SuperEasy" }, new[] { 60 })]
    [InlineData(new[] { "-d", "0" }, new[] { 60 })]
    [InlineData(new[] { "-d", "normal" }, new int[0])]
    public void Notes_table_lists_the_difficulty_asked_for(string[] options, int[] pitches)
    {
        var (exit, output, error) = _tool.Run(["notes", _noteFile, .. options]);

        Assert.Equal((0, ""), (exit, error));
        // Keeps the data rows: six cells, the first starting with a digit, which drops the
        // headings, the rule and the summary. The length is tested first, so a blank line does not
        // reach c[0].
        var rows = output.Split('\n').Select(Cells).Where(c => c.Length == 6 && char.IsDigit(c[0][0])).ToList();
        Assert.Equal(pitches, rows.Select(r => int.Parse(r[3], System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Contains($"{pitches.Length} notes", output);
    }

    private static string[] Cells(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    public void Dispose() => _tool.Dispose();
}
