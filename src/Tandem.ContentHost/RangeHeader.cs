using System.Globalization;

namespace Tandem.ContentHost;

/// <summary>
/// Reads a single "bytes=" range. Forms it does not take (several ranges, other units, bad syntax)
/// yield null, which means the whole file is sent, as a server may always choose to.
/// </summary>
internal static class RangeHeader
{
    /// <summary>The range asked for, clamped to the file; Count is 0 when no byte of it exists.</summary>
    public static (long Start, long Count)? Parse(string? value, long length)
    {
        const string unit = "bytes=";
        if (value is null || !value.StartsWith(unit, StringComparison.OrdinalIgnoreCase) || value.Contains(','))
        {
            return null;
        }
        var byteRange = value.AsSpan(unit.Length).Trim();
        var dash = byteRange.IndexOf('-');
        if (dash < 0)
        {
            return null;
        }
        var first = byteRange[..dash].Trim();
        var last = byteRange[(dash + 1)..].Trim();
        if (first.IsEmpty)
        {
            // A suffix: the last n bytes.
            if (!TryNumber(last, out var suffix))
            {
                return null;
            }
            return suffix == 0 || length == 0 ? (0, 0) : (Math.Max(0, length - suffix), Math.Min(suffix, length));
        }
        if (!TryNumber(first, out var start))
        {
            return null;
        }
        var end = long.MaxValue;
        if (!last.IsEmpty && (!TryNumber(last, out end) || end < start))
        {
            return null;
        }
        if (start >= length)
        {
            return (0, 0);
        }
        return (start, Math.Min(end, length - 1) - start + 1);
    }

    private static bool TryNumber(ReadOnlySpan<char> text, out long number) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out number);
}
