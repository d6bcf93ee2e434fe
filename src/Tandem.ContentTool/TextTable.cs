using System.Globalization;

namespace Tandem.ContentTool;

/// <summary>A plain text table; columns of numbers are right-aligned.</summary>
public sealed class TextTable(params string[] headers)
{
    private readonly List<string[]> _rows = [];

    public void Add(params object?[] cells) => _rows.Add(Cells(cells));

    public void Write(TextWriter output) => Write(output, headers, () => _rows);

    /// <summary>
    /// Writes a table of rows made on demand, twice over: once to measure the columns, once to write
    /// them, so that a table of millions of rows is never held whole.
    /// </summary>
    public static void Write(TextWriter output, string[] headers, Func<IEnumerable<object?[]>> rows) =>
        Write(output, headers, () => rows().Select(Cells));

    private static void Write(TextWriter output, string[] headers, Func<IEnumerable<string[]>> rows)
    {
        var widths = headers.Select(h => h.Length).ToArray();
        var numeric = headers.Select(_ => true).ToArray();
        var any = false;
        foreach (var row in rows())
        {
            any = true;
            for (var c = 0; c < headers.Length; c++)
            {
                widths[c] = Math.Max(widths[c], row[c].Length);
                numeric[c] &= IsNumber(row[c]);
            }
        }

        numeric = numeric.Select(n => n && any).ToArray();
        WriteRow(output, headers, widths, numeric);
        output.WriteLine(string.Join("  ", widths.Select(w => new string('-', w))));
        foreach (var row in rows())
        {
            WriteRow(output, row, widths, numeric);
        }
    }

    private static string[] Cells(object?[] cells) =>
        cells.Select(c => Convert.ToString(c, CultureInfo.InvariantCulture) ?? "").ToArray();

    private static void WriteRow(TextWriter output, string[] cells, int[] widths, bool[] numeric)
    {
        var padded = cells.Select((cell, c) => numeric[c] ? cell.PadLeft(widths[c]) : cell.PadRight(widths[c]));
        output.WriteLine(string.Join("  ", padded).TrimEnd());
    }

    private static bool IsNumber(string cell) =>
        double.TryParse(cell, NumberStyles.Float, CultureInfo.InvariantCulture, out _);
}
