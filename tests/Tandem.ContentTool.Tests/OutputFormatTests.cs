/*
 * Checks the two output writers without running the tool: NotesJson with a list long enough to
 * need several pieces, and TextTable with cells written by a callback.
 */
using System.Text.Json;
using Vessmar.Data;

namespace Tandem.ContentTool.Tests;

public sealed class OutputFormatTests
{
    [Fact]
    public void Notes_json_longer_than_a_piece_reads_back_whole()
    {
        // Dividing by 7 and by 5 gives fractions that need many digits, so a shortened number
        // would not read back equal.
        var notes = Enumerable.Range(0, 3000)
            .Select(i => new NoteData { timeAppear = i / 7f, nodeID = 60 + i % 12, duration = i % 3 / 5f, stringIndex = i % 12, noteOrder = i, type = (NoteDataType)(i % 2) })
            .ToList();
        var output = new StringWriter();

        NotesJson.Write(output, notes);

        // Guards the test's own premise: 262,144 characters take about 88 for each of the 3000
        // notes.
        Assert.True(output.ToString().Length > 4 * 64 * 1024);
        using var json = JsonDocument.Parse(output.ToString());
        var read = json.RootElement.EnumerateArray()
            .Select(n => new NoteData
            {
                timeAppear = n.GetProperty("timeAppear").GetSingle(),
                nodeID = n.GetProperty("nodeID").GetInt32(),
                duration = n.GetProperty("duration").GetSingle(),
                stringIndex = n.GetProperty("stringIndex").GetInt32(),
                noteOrder = n.GetProperty("noteOrder").GetInt32(),
                type = Enum.Parse<NoteDataType>(n.GetProperty("type").GetString()!),
            });
        // Relies on NoteData comparing by value; fields not set on either side keep their
        // defaults.
        Assert.Equal(notes, read);
    }

    /// <summary>
    /// Widths follow the widest cell or heading: "long name" stretches Name to nine, and with no
    /// rows it shrinks to four. Text stays on the left.
    /// </summary>
    [Theory]
    [InlineData(2, "Order  Name       Seconds|-----  ---------  -------|    0  long name      0.5| 1000  x                2|")]
    [InlineData(0, "Order  Name  Seconds|-----  ----  -------|")]
    public void A_table_formatted_cell_by_cell_right_aligns_its_numbers(int count, string expected)
    {
        object[][] rows = [[0, "long name", 0.5f], [1000, "x", 2f]];
        // A visible line end keeps the expected text on one line and the same on each platform.
        var output = new StringWriter { NewLine = "|" };

        TextTable.Write(output, ["Order", "Name", "Seconds"], count, (row, column, into) =>
        {
            var text = Convert.ToString(rows[row][column], System.Globalization.CultureInfo.InvariantCulture)!;
            text.CopyTo(into);
            return text.Length;
        });

        Assert.Equal(expected, output.ToString());
    }
}
