using Tandem.Engine.Hosting;
using Tandem.Engine.Storage;

namespace Tandem.Game.Settings;

/// <summary>Full screen or windowed, and the window's last place and size, kept in the preferences.</summary>
public static class WindowSettings
{
    public const string FullscreenKey = "Fullscreen";
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";

    public static bool Fullscreen(Preferences prefs) => prefs.GetInt(FullscreenKey) == 1;

    public static void SetFullscreen(Preferences prefs, bool fullscreen) => prefs.SetInt(FullscreenKey, fullscreen ? 1 : 0);

    /// <summary>The remembered bounds, or null before the window was first moved or sized.</summary>
    public static WindowBounds? Bounds(Preferences prefs) =>
        prefs.HasKey(WidthKey) && prefs.HasKey(HeightKey)
            ? new WindowBounds(prefs.GetInt(XKey), prefs.GetInt(YKey), prefs.GetInt(WidthKey), prefs.GetInt(HeightKey))
            : null;

    public static void SetBounds(Preferences prefs, WindowBounds bounds)
    {
        prefs.SetInt(XKey, bounds.X);
        prefs.SetInt(YKey, bounds.Y);
        prefs.SetInt(WidthKey, bounds.Width);
        prefs.SetInt(HeightKey, bounds.Height);
    }

    /// <summary>Switches full screen on or off and remembers it.</summary>
    public static void ApplyFullscreen(World world, bool fullscreen)
    {
        world.Platform.Window?.SetFullscreen(fullscreen);
        SetFullscreen(world.Preferences, fullscreen);
    }
}
