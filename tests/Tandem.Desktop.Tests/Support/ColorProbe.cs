using System.Numerics;
using Tandem.Engine.Drawing;

namespace Tandem.Desktop.Tests.Support;

/// <summary>Reads colours off a screenshot, allowing each channel a tolerance and each point a small search square.</summary>
public sealed class ColorProbe(int tolerance, int search)
{
    public int Search => search;

    public bool Matches((byte R, byte G, byte B) pixel, Color color)
    {
        var (r, g, b, _) = color.ToBytes();
        return Math.Abs(pixel.R - r) <= tolerance && Math.Abs(pixel.G - g) <= tolerance && Math.Abs(pixel.B - b) <= tolerance;
    }

    /// <summary>Whether any pixel within the search distance of (x, y) shows the colour.</summary>
    public bool Near(PngImage image, int x, int y, Color color)
    {
        for (var dy = -search; dy <= search; dy++)
        {
            for (var dx = -search; dx <= search; dx++)
            {
                if (Matches(image[x + dx, y + dy], color))
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>The pixel a world point lands on, seen through the default camera.</summary>
    public static (int X, int Y) ToPixel(PngImage image, Vector3 world)
    {
        var screen = new Camera().WorldToScreen(world, image.Width, image.Height);
        return ((int)MathF.Round(screen.X), (int)MathF.Round(screen.Y));
    }
}
