namespace Tandem.Desktop.Platform;

/// <summary>
/// Whether there is a display to open a window on. raylib carries on after its window system fails to start
/// and then crashes in its first graphics call, so the desktop looks first: raylib's window system on Linux
/// is X11, which needs DISPLAY (a Wayland desktop serves it through XWayland and sets it).
/// </summary>
internal static class DisplayProbe
{
    /// <summary>False on Linux when DISPLAY is unset or empty.</summary>
    public static bool HasDisplay() =>
        !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
}
