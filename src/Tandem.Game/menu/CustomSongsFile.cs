using System.Globalization;
using System.Text;
using Tandem.Engine.Logging;
using Tandem.Game.Common;
using Tandem.Game.Songs;
using Vessmar.Data;

namespace Tandem.Game.Menu;

/// <summary>
/// The user's added songs: one song a line, five tab-separated fields
/// (key, title, artist, duration in seconds, figure), UTF-8 without a byte-order mark.
/// </summary>
public static class CustomSongsFile
{
    public const int FieldCount = 5;

    private static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>A figure name (exact case, blanks around ignored), a number 0 to 9, else Play2Rect.</summary>
    public static PlaySceneType ParseScene(string? text)
    {
        var trimmed = (text ?? string.Empty).Trim();
        foreach (var value in Enum.GetValues<PlaySceneType>())
        {
            if (string.Equals(value.ToString(), trimmed, StringComparison.Ordinal))
            {
                return value;
            }
        }

        if (int.TryParse(trimmed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number)
            && Enum.IsDefined(typeof(PlaySceneType), number))
        {
            return (PlaySceneType)number;
        }

        return PlaySceneType.Play2Rect;
    }

    /// <summary>A duration is a whole, non-negative number of seconds written in decimal digits.</summary>
    public static bool TryParseDuration(string? text, out int seconds)
    {
        return int.TryParse((text ?? string.Empty).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out seconds);
    }

    /// <summary>True when a typed field can be stored without breaking the line format.</summary>
    public static bool IsStorableField(string? text)
    {
        return text is null || text.IndexOfAny(['\t', '\n', '\r']) < 0;
    }

    /// <summary>One line of the file, defaults already substituted by the caller.</summary>
    public static string FormatLine(string songKey, string title, string artist, string duration, string scene)
    {
        return string.Join('\t', songKey, title, artist, duration, scene);
    }

    /// <summary>Writes the song's line in place of the lines with the same key (where the first of them stood),
    /// or after the others when the key is new; the file is replaced whole, never left half written. Returns
    /// whether a line with that key was there.</summary>
    public static bool SaveLine(string path, string songKey, string line)
    {
        var lines = ReadRawLines(path);
        var at = lines.FindIndex(l => KeyOf(l) == songKey);
        if (at < 0)
        {
            lines.Add(line);
        }
        else
        {
            lines[at] = line;
            RemoveKey(lines, songKey, from: at + 1);
        }
        WriteAtomically(path, lines);
        return at >= 0;
    }

    /// <summary>Removes every line with the key; returns whether there was one.</summary>
    public static bool RemoveLines(string path, string songKey)
    {
        var lines = ReadRawLines(path);
        if (!RemoveKey(lines, songKey, from: 0))
        {
            return false;
        }
        WriteAtomically(path, lines);
        return true;
    }

    // the key is everything before the first tab: lines the reader skips keep their place untouched
    private static string KeyOf(string line)
    {
        var tab = line.IndexOf('\t');
        return tab < 0 ? line : line[..tab];
    }

    private static bool RemoveKey(List<string> lines, string songKey, int from)
    {
        var removed = false;
        for (var i = lines.Count - 1; i >= from; i--)
        {
            if (KeyOf(lines[i]) == songKey)
            {
                lines.RemoveAt(i);
                removed = true;
            }
        }
        return removed;
    }

    private static List<string> ReadRawLines(string path)
    {
        var lines = new List<string>();
        if (!File.Exists(path))
        {
            return lines;
        }
        using var reader = new StreamReader(path, Utf8NoBom, detectEncodingFromByteOrderMarks: true);
        while (reader.ReadLine() is { } line)
        {
            lines.Add(line);
        }
        return lines;
    }

    // a temporary file of its own beside the target, flushed to disk, then renamed over it
    private static void WriteAtomically(string path, List<string> lines)
    {
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            using (var writer = new StreamWriter(stream, Utf8NoBom))
            {
                foreach (var line in lines)
                {
                    writer.Write(line);
                    writer.Write('\n');
                }
                writer.Flush();
                stream.Flush(true);
            }
            File.Move(temp, path, true);
        }
        finally
        {
            File.Delete(temp);
        }
    }

    /// <summary>Reads every usable line as a new record, in file order; unusable lines are logged and skipped.</summary>
    public static List<SongVessmar> Read(string path)
    {
        var songs = new List<SongVessmar>();
        if (!File.Exists(path))
        {
            return songs;
        }

        using var reader = new StreamReader(path, Utf8NoBom, detectEncodingFromByteOrderMarks: true);
        var lineNumber = 0;
        while (reader.ReadLine() is { } line)
        {
            lineNumber++;
            var song = ParseLine(line, lineNumber);
            if (song is not null)
            {
                songs.Add(song);
            }
        }

        return songs;
    }

    private static SongVessmar? ParseLine(string line, int lineNumber)
    {
        var fields = line.Split('\t');
        if (fields.Length < FieldCount)
        {
            Log.Warning($"Custom song line {lineNumber} skipped: fewer than {FieldCount} fields");
            return null;
        }

        if (SongKey.Problem(fields[0]) is { } problem)
        {
            Log.Warning($"Custom song line {lineNumber} skipped: {problem}");
            return null;
        }

        if (!TryParseDuration(fields[3], out var duration))
        {
            Log.Warning($"Custom song line {lineNumber} skipped: the duration is not a whole number");
            return null;
        }

        return SongVessmar.Create(fields[0], fields[1], fields[2], duration, ParseScene(fields[4]));
    }
}
