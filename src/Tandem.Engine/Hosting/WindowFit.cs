namespace Tandem.Engine.Hosting;

/// <summary>Keeps a window's bounds usable on a screen: at least a quarter of the reference size, no larger
/// than the screen, and wholly on it.</summary>
public static class WindowFit
{
    /// <summary>The smallest window.</summary>
    public const int MinWidth = 320;

    /// <summary>The smallest window.</summary>
    public const int MinHeight = 180;

    /// <summary>The nearest usable bounds to <paramref name="bounds"/> on a screen of the given size.</summary>
    public static WindowBounds Fit(WindowBounds bounds, int screenWidth, int screenHeight)
    {
        var width = Math.Clamp(bounds.Width, MinWidth, Math.Max(MinWidth, screenWidth));
        var height = Math.Clamp(bounds.Height, MinHeight, Math.Max(MinHeight, screenHeight));
        var x = Math.Clamp(bounds.X, 0, Math.Max(0, screenWidth - width));
        var y = Math.Clamp(bounds.Y, 0, Math.Max(0, screenHeight - height));
        return new WindowBounds(x, y, width, height);
    }
}
