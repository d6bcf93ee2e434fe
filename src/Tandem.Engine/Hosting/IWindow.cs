namespace Tandem.Engine.Hosting;

/// <summary>The platform's window: full screen or windowed, and where the window sits (screen pixels).</summary>
public interface IWindow
{
    /// <summary>Whether the window covers the screen.</summary>
    bool IsFullscreen { get; }

    /// <summary>The window's place and size while windowed (its last ones while full screen).</summary>
    WindowBounds Bounds { get; }

    /// <summary>Covers the screen, or goes back to the window as it was.</summary>
    void SetFullscreen(bool fullscreen);

    /// <summary>Moves and sizes the window, kept within the screen and above its smallest size.</summary>
    void SetBounds(WindowBounds bounds);
}

/// <summary>A window's top-left corner and size in screen pixels.</summary>
public readonly record struct WindowBounds(int X, int Y, int Width, int Height);
