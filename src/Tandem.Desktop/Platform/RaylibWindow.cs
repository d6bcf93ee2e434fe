using Raylib_cs;
using Tandem.Engine.Hosting;

namespace Tandem.Desktop.Platform;

/// <summary>The raylib window. Full screen is borderless over the current monitor, which switches at once and
/// leaves the display mode alone; the windowed bounds are remembered across it.</summary>
internal sealed class RaylibWindow : IWindow
{
    private WindowBounds _windowed = new(0, 0, RaylibPlatform.ReferenceWidth, RaylibPlatform.ReferenceHeight);

    /// <inheritdoc />
    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <inheritdoc />
    public WindowBounds Bounds
    {
        get
        {
            if (!IsFullscreen)
            {
                var position = Raylib.GetWindowPosition();
                _windowed = new WindowBounds((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            }
            return _windowed;
        }
    }

    /// <inheritdoc />
    public void SetFullscreen(bool fullscreen)
    {
        if (fullscreen != IsFullscreen)
        {
            _ = Bounds;
            Raylib.ToggleBorderlessWindowed();
        }
    }

    /// <inheritdoc />
    public void SetBounds(WindowBounds bounds)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var fit = WindowFit.Fit(bounds, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        _windowed = fit;
        if (!IsFullscreen)
        {
            Raylib.SetWindowSize(fit.Width, fit.Height);
            Raylib.SetWindowPosition(fit.X, fit.Y);
        }
    }
}
