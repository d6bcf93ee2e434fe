using System.Globalization;

namespace Tandem.ContentTool;

/// <summary>A plain text table; columns of numbers are right-aligned.</summary>
public sealed class TextTable(params string[] headers)
{
    /// <summary>The longest cell <see cref="FormatCell"/> may write.</summary>
    public const int LongestFormattedCell = 64;

    private readonly List<string[]> _rows = [];

    /// <summary>Writes the cell of <paramref name="row"/> and <paramref name="column"/> into <paramref name="into"/>, returning its length.</summary>
    public delegate int FormatCell(int row, int column, Span<char> into);

    /// <summary>The cells of a table, one at a time.</summary>
    private interface ICells
    {
        int Count { get; }

        ReadOnlySpan<char> Cell(int row, int column, Span<char> scratch);
    }

    public void Add(params object?[] cells) =>
        _rows.Add(cells.Select(c => Convert.ToString(c, CultureInfo.InvariantCulture) ?? "").ToArray());

    public void Write(TextWriter output) => Write(output, headers, new HeldCells(_rows));

    /// <summary>
    /// Writes a table of <paramref name="rows"/> rows whose cells are formatted on demand, twice
    /// over: once to measure the columns, once to write them. No row or cell is ever held, so a
    /// table of millions of rows costs no more memory than one of ten.
    /// </summary>
    public static void Write(TextWriter output, string[] headers, int rows, FormatCell cell) =>
        Write(output, headers, new FormattedCells(rows, cell));

    private static void Write<TCells>(TextWriter output, string[] headers, TCells cells)
        where TCells : ICells
    {
        var widths = headers.Select(h => h.Length).ToArray();
        var numeric = headers.Select(_ => cells.Count > 0).ToArray();
        Span<char> scratch = stackalloc char[LongestFormattedCell];
        for (var row = 0; row < cells.Count; row++)
        {
            for (var c = 0; c < headers.Length; c++)
            {
                var cell = cells.Cell(row, c, scratch);
                widths[c] = Math.Max(widths[c], cell.Length);
                numeric[c] &= double.TryParse(cell, NumberStyles.Float, CultureInfo.InvariantCulture, out _);
            }
        }

        var line = new char[widths.Sum() + 2 * Math.Max(0, headers.Length - 1)];
        WriteRow(output, line, widths, numeric, new HeaderCells(headers), 0, scratch);
        output.WriteLine(string.Join("  ", widths.Select(w => new string('-', w))));
        for (var row = 0; row < cells.Count; row++)
        {
            WriteRow(output, line, widths, numeric, cells, row, scratch);
        }
    }

    /// <summary>One row, each cell padded to its column's width, the columns two spaces apart, without trailing blanks.</summary>
    private static void WriteRow<TCells>(TextWriter output, char[] line, int[] widths, bool[] numeric, TCells cells, int row, Span<char> scratch)
        where TCells : ICells
    {
        var at = 0;
        for (var c = 0; c < widths.Length; c++)
        {
            if (c > 0)
            {
                line[at++] = ' ';
                line[at++] = ' ';
            }

            var cell = cells.Cell(row, c, scratch);
            var padding = widths[c] - cell.Length;
            if (numeric[c])
            {
                line.AsSpan(at, padding).Fill(' ');
                at += padding;
            }

            cell.CopyTo(line.AsSpan(at));
            at += cell.Length;
            if (!numeric[c])
            {
                line.AsSpan(at, padding).Fill(' ');
                at += padding;
            }
        }

        output.Write(line.AsSpan(0, at).TrimEnd());
        output.WriteLine();
    }

    private readonly struct HeldCells(List<string[]> rows) : ICells
    {
        public int Count => rows.Count;

        public ReadOnlySpan<char> Cell(int row, int column, Span<char> scratch) => rows[row][column];
    }

    private readonly struct HeaderCells(string[] headers) : ICells
    {
        public int Count => 1;

        public ReadOnlySpan<char> Cell(int row, int column, Span<char> scratch) => headers[column];
    }

    private readonly struct FormattedCells(int rows, FormatCell format) : ICells
    {
        public int Count => rows;

        public ReadOnlySpan<char> Cell(int row, int column, Span<char> scratch) => scratch[..format(row, column, scratch)];
    }
}
