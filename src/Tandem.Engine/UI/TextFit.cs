using Tandem.Engine.Drawing;

namespace Tandem.Engine.UI;

/// <summary>
/// Fitting text into a box: the size text is drawn at on a small window, and the longest start of a text
/// that fits a width with an ellipsis after it. <see cref="Fitter"/> keeps the last answer, so a label that
/// draws the same text every frame measures and allocates only when its text or box changes.
/// </summary>
public static class TextFit
{
    /// <summary>Smallest text size in window pixels that stays legible; text designed smaller keeps its size.</summary>
    public const float MinimumSize = 12f;

    /// <summary>Ends shortened text.</summary>
    public const string Ellipsis = "\u2026";

    /// <summary>Pixel size of text of <paramref name="fontSize"/> reference pixels on a canvas scaled by
    /// <paramref name="canvasScale"/>: scaled with the window, but not below <see cref="MinimumSize"/>.</summary>
    public static float PixelSize(float fontSize, float canvasScale) =>
        Math.Max(fontSize * canvasScale, Math.Min(fontSize, MinimumSize));

    /// <summary><paramref name="text"/> itself when it fits <paramref name="maxWidth"/>, else its longest start
    /// (cut between characters, trailing blanks dropped) followed by <see cref="Ellipsis"/> that does; the
    /// ellipsis alone, or nothing, in a box too narrow even for that.</summary>
    public static string Shorten(IRenderer renderer, string text, float size, float maxWidth)
    {
        if (text.Length == 0 || renderer.MeasureText(text, size).X <= maxWidth)
        {
            return text;
        }
        // the longest fitting start, by bisection on its length: widths grow with the length
        int fits = 0, tooLong = text.Length;
        while (tooLong - fits > 1)
        {
            var mid = (fits + tooLong) / 2;
            if (renderer.MeasureText(Cut(text, mid), size).X <= maxWidth)
            {
                fits = mid;
            }
            else
            {
                tooLong = mid;
            }
        }
        var shortened = Cut(text, fits);
        if (renderer.MeasureText(shortened, size).X <= maxWidth)
        {
            return shortened;
        }
        return renderer.MeasureText(Ellipsis, size).X <= maxWidth ? Ellipsis : string.Empty;
    }

    /// <summary>Line height of text of pixel size <paramref name="size"/>, for text broken onto lines.</summary>
    public static float LineHeight(float size) => size * 1.2f;

    /// <summary>
    /// <paramref name="text"/> broken between words (at blanks and line breaks) into lines that each fit
    /// <paramref name="maxWidth"/>, at most <paramref name="maxLines"/> of them: the last ends in
    /// <see cref="Ellipsis"/> when text remains, and a word wider than the box is shortened the same way.
    /// </summary>
    public static IReadOnlyList<string> Wrap(IRenderer renderer, string text, float size, float maxWidth, int maxLines)
    {
        var lines = new List<string>();
        if (text.Length == 0 || maxLines < 1)
        {
            return lines;
        }
        var words = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n')
            .SelectMany(paragraph => paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries).Append("\n"))
            .SkipLast(1)
            .ToList();
        var line = "";
        var next = 0;
        while (next < words.Count && lines.Count < maxLines - 1)
        {
            var word = words[next];
            if (word == "\n")
            {
                lines.Add(Shorten(renderer, line, size, maxWidth));
                line = "";
            }
            else if (line.Length == 0)
            {
                line = word;
            }
            else if (renderer.MeasureText(line + " " + word, size).X <= maxWidth)
            {
                line += " " + word;
            }
            else
            {
                lines.Add(Shorten(renderer, line, size, maxWidth));
                line = word;
            }
            next++;
        }
        // the last line the box holds takes the rest, shortened when it is too long
        var rest = string.Join(' ', words.Skip(next).Select(w => w == "\n" ? "" : w).Where(w => w.Length > 0));
        var last = line.Length == 0 ? rest : rest.Length == 0 ? line : line + " " + rest;
        if (last.Length > 0 || lines.Count == 0)
        {
            lines.Add(Shorten(renderer, last, size, maxWidth));
        }
        return lines;
    }

    private static string Cut(string text, int length)
    {
        // never split a surrogate pair
        if (length > 0 && length < text.Length && char.IsLowSurrogate(text[length]))
        {
            length--;
        }
        return text[..length].TrimEnd() + Ellipsis;
    }

    /// <summary>Remembers the last shortening, for something that draws the same text frame after frame.</summary>
    public sealed class Fitter
    {
        private string? _source;
        private float _size;
        private float _width;
        private string _result = string.Empty;
        private IReadOnlyList<string> _lines = [];
        // 0 while the last answer was a shortening
        private int _maxLines;

        /// <summary>As <see cref="TextFit.Shorten"/>, measured again only when the text, size or width changed.</summary>
        public string Shorten(IRenderer renderer, string text, float size, float maxWidth)
        {
            if (!ReferenceEquals(text, _source) || size != _size || maxWidth != _width || _maxLines != 0)
            {
                _result = TextFit.Shorten(renderer, text, size, maxWidth);
                _maxLines = 0;
                _source = text;
                _size = size;
                _width = maxWidth;
            }
            return _result;
        }


        /// <summary>As <see cref="TextFit.Wrap"/>, measured again only when the text, size, width or line count changed.</summary>
        public IReadOnlyList<string> Wrap(IRenderer renderer, string text, float size, float maxWidth, int maxLines)
        {
            maxLines = Math.Max(1, maxLines);
            if (!ReferenceEquals(text, _source) || size != _size || maxWidth != _width || maxLines != _maxLines)
            {
                _lines = TextFit.Wrap(renderer, text, size, maxWidth, maxLines);
                _result = string.Join('\n', _lines);
                _source = text;
                _size = size;
                _width = maxWidth;
                _maxLines = maxLines;
            }
            return _lines;
        }

        /// <summary>The last answer as one text, a wrapping's lines joined by line breaks.</summary>
        public string Last => _result;
    }
}
