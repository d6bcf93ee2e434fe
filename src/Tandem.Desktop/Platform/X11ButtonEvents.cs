using System.Runtime.InteropServices;

namespace Tandem.Desktop.Platform;

/// <summary>
/// The window's mouse-button presses and releases as the X server queued them, each with the server's
/// moment, read just before raylib's poll takes them off the queue (raylib keeps only where each button
/// stands after the poll, so a click that went down and up between two polls would be gone). It looks at
/// the queue of the display connection that raylib's window uses (on which only that window asks for
/// button events) and leaves every event in it. Only on X11 with a GLX context; elsewhere
/// <see cref="TryOpen"/> gives null and buttons are read per poll.
/// </summary>
internal sealed unsafe class X11ButtonEvents
{
    private const int ButtonPress = 4;
    private const int ButtonRelease = 5;

    // XButtonEvent on 64-bit: type, serial, send_event, display, window, root, subwindow, time, x, y,
    // x_root, y_root, state, button
    private const int TimeOffset = 56;
    private const int ButtonOffset = 84;

    // where the predicate, called back from inside the walk, puts what it finds
    [ThreadStatic]
    private static List<(int Button, bool Down, uint ServerMs)>? _into;

    private readonly nint _display;
    private readonly byte[] _event = new byte[192];

    private X11ButtonEvents(nint display) => _display = display;

    /// <summary>Reads the events on the current GLX context's display, or null when there is none to read
    /// (not X11, no GLX, the libraries missing). Call it on the window's thread once the window is open.</summary>
    public static X11ButtonEvents? TryOpen()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        // the GLX library the window's context came from (a second one loaded beside it upsets the server)
        foreach (var library in new[] { "libGLX.so.0", "libGL.so.1" })
        {
            if (NativeLibrary.TryLoad(library, out var handle)
                && NativeLibrary.TryGetExport(handle, "glXGetCurrentDisplay", out var export))
            {
                var display = ((delegate* unmanaged<nint>)export)();
                return display == 0 ? null : new X11ButtonEvents(display);
            }
        }
        return null;
    }

    /// <summary>Adds the button transitions queued for the window since the last poll, in order, to
    /// <paramref name="into"/>: raylib's button (0 left, 1 right, 2 middle), pressed or released, and the
    /// server's moment in milliseconds.</summary>
    public void Read(List<(int Button, bool Down, uint ServerMs)> into)
    {
        _into = into;
        fixed (byte* buffer = _event)
        {
            // the predicate never matches, so the call only walks the queue (reading what has arrived)
            XCheckIfEvent(_display, buffer, &Look, 0);
        }
        _into = null;
    }

    [UnmanagedCallersOnly]
    private static int Look(nint display, byte* e, nint arg)
    {
        var into = _into;
        var type = *(int*)e;
        if (into is null || (type != ButtonPress && type != ButtonRelease))
        {
            return 0;
        }
        // X buttons 1, 2, 3 are left, middle, right; 4 and up are the wheel
        var button = *(uint*)(e + ButtonOffset) switch
        {
            1 => 0,
            2 => 2,
            3 => 1,
            _ => -1,
        };
        if (button >= 0)
        {
            into.Add((button, type == ButtonPress, (uint)*(ulong*)(e + TimeOffset)));
        }
        return 0;
    }

    [DllImport("libX11.so.6")]
    private static extern int XCheckIfEvent(nint display, byte* e, delegate* unmanaged<nint, byte*, nint, int> predicate, nint arg);
}
