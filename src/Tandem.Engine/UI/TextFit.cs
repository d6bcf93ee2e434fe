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

        /// <summary>As <see cref="TextFit.Shorten"/>, measured again only when the text, size or width changed.</summary>
        public string Shorten(IRenderer renderer, string text, float size, float maxWidth)
        {
            if (!ReferenceEquals(text, _source) || size != _size || maxWidth != _width)
            {
                _result = TextFit.Shorten(renderer, text, size, maxWidth);
                _source = text;
                _size = size;
                _width = maxWidth;
            }
            return _result;
        }
    }
}
