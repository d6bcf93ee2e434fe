using System.Runtime.InteropServices;

namespace Tandem.Desktop.Platform;

/// <summary>
/// Whether a window can open at all. raylib carries on after its window system fails to start and then
/// crashes in its first graphics call, so the desktop asks the X server itself first (raylib's window
/// system on Linux is X11; a Wayland desktop serves it through XWayland and sets DISPLAY).
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>False when DISPLAY is unset or names a display that does not answer; true elsewhere and
    /// when the X library itself is missing (raylib then reports what it finds).</summary>
    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            return false;
        }
        try
        {
            var display = XOpenDisplay(name);
            if (display == IntPtr.Zero)
            {
                return false;
            }
            // Kept open: closing it just before raylib opens its own connection makes raylib's start crash
            // now and then on a busy machine (about one start in four with eight at once). The one
            // connection goes with the process.
            return true;
        }
        catch (DllNotFoundException)
        {
            return true;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);
}
