using Tandem.Engine.Core;
using Tandem.Engine.Hosting;
using Tandem.Engine.Input;

namespace Tandem.Game.Settings;

/// <summary>
/// Lives for the whole launch: puts the window back where the player left it (and full screen when it was),
/// remembers it once a move or resize has settled, switches full screen on F11 or Alt+Enter in any scene, and
/// quits on Ctrl+Q.
/// </summary>
public class WindowKeeper : Component
{
    /// <summary>How long the window must keep still before its bounds are written.</summary>
    public const double SettleSeconds = 0.5;

    private bool _restoreSize = true;
    private WindowBounds _saved;
    private WindowBounds _seen;
    private double _changedAt = -1;

    /// <summary>Creates the keeper in <paramref name="world"/>; call once, before the first scene loads. Without
    /// <paramref name="restoreSize"/> the window keeps the size it opened with and only goes back to its place.</summary>
    public static void Create(World world, bool restoreSize = true)
    {
        var obj = world.CreateObject(nameof(WindowKeeper));
        obj.KeepAcrossScenes();
        obj.AddComponent<WindowKeeper>()._restoreSize = restoreSize;
    }

    protected override void Start()
    {
        if (World.Platform.Window is not { } window)
        {
            return;
        }
        if (WindowSettings.Bounds(World.Preferences) is { } bounds)
        {
            var size = window.Bounds;
            window.SetBounds(_restoreSize ? bounds : bounds with { Width = size.Width, Height = size.Height });
        }
        if (WindowSettings.Fullscreen(World.Preferences))
        {
            window.SetFullscreen(true);
        }
        _saved = _seen = window.Bounds;
    }

    protected override void Update()
    {
        if ((Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl)) && Input.GetKeyDown(Key.Q))
        {
            Log.Info("Quit asked for");
            World.RequestQuit();
            return;
        }
        if (World.Platform.Window is not { } window)
        {
            return;
        }
        var alt = Input.GetKey(Key.LeftAlt) || Input.GetKey(Key.RightAlt);
        if (Input.GetKeyDown(Key.F11) || (alt && Input.GetKeyDown(Key.Enter)))
        {
            WindowSettings.ApplyFullscreen(World, !window.IsFullscreen);
        }
        Remember(window);
    }

    private void Remember(IWindow window)
    {
        if (window.IsFullscreen)
        {
            return;
        }
        var now = Time.UnscaledTime;
        var bounds = window.Bounds;
        if (bounds != _seen)
        {
            _seen = bounds;
            _changedAt = now;
        }
        else if (_changedAt >= 0 && now - _changedAt >= SettleSeconds && bounds != _saved)
        {
            _saved = bounds;
            _changedAt = -1;
            WindowSettings.SetBounds(World.Preferences, bounds);
        }
    }
}
