namespace Tandem.Engine.Hosting;

/// <summary>A pretend window for tests: it keeps what it is told, within a screen of <see cref="ScreenWidth"/> by
/// <see cref="ScreenHeight"/>.</summary>
public sealed class HeadlessWindow : IWindow
{
    /// <summary>Screen width in pixels.</summary>
    public int ScreenWidth { get; set; } = 1920;

    /// <summary>Screen height in pixels.</summary>
    public int ScreenHeight { get; set; } = 1080;

    /// <inheritdoc />
    public bool IsFullscreen { get; private set; }

    /// <inheritdoc />
    public WindowBounds Bounds { get; set; } = new(100, 100, 1280, 720);

    /// <inheritdoc />
    public void SetFullscreen(bool fullscreen) => IsFullscreen = fullscreen;

    /// <inheritdoc />
    public void SetBounds(WindowBounds bounds) => Bounds = WindowFit.Fit(bounds, ScreenWidth, ScreenHeight);
}
