using System.Numerics;
using System.Runtime.InteropServices;

namespace Tandem.Engine.Input;

/// <summary>The world's read-only view of this frame's input.</summary>
public sealed class GameInput
{
    internal GameInput(InputState state) => State = state;

    /// <summary>The underlying state.</summary>
    public InputState State { get; }

    /// <summary>Key held.</summary>
    public bool GetKey(Key key) => State.GetKey(key);

    /// <summary>Key went down this frame.</summary>
    public bool GetKeyDown(Key key) => State.GetKeyDown(key);

    /// <summary>Key went up this frame.</summary>
    public bool GetKeyUp(Key key) => State.GetKeyUp(key);

    /// <summary>When the key went down this frame (engine seconds), or NaN if it did not.</summary>
    public double GetKeyDownTime(Key key) => State.GetKeyDownTime(key);

    /// <summary>When the key went up this frame, or NaN if it did not.</summary>
    public double GetKeyUpTime(Key key) => State.GetKeyUpTime(key);

    /// <summary>Any key went down this frame.</summary>
    public bool AnyKeyDown => State.AnyKeyDown;

    /// <summary>Touches this frame in platform order (a span, so iterating allocates nothing).</summary>
    public ReadOnlySpan<Touch> Touches => CollectionsMarshal.AsSpan(State.Touches);

    /// <summary>Number of touches.</summary>
    public int TouchCount => State.Touches.Count;

    /// <summary>Touch by index.</summary>
    public Touch GetTouch(int index) => State.Touches[index];

    /// <summary>Mouse button went down this frame (0 primary).</summary>
    public bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);

    /// <summary>Mouse button went up this frame.</summary>
    public bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    /// <summary>When the mouse button went down this frame, or NaN if it did not.</summary>
    public double GetMouseButtonDownTime(int button) => State.GetMouseButtonDownTime(button);

    /// <summary>When the mouse button went up this frame, or NaN if it did not.</summary>
    public double GetMouseButtonUpTime(int button) => State.GetMouseButtonUpTime(button);

    /// <summary>Mouse button held.</summary>
    public bool GetMouseButton(int button) => State.GetMouseButton(button);

    /// <summary>Mouse position in screen pixels from the top left.</summary>
    public Vector2 MousePosition => State.MousePosition;

    /// <summary>Whether a mouse is present.</summary>
    public bool MousePresent => State.MousePresent;

    /// <summary>Screen width in pixels.</summary>
    public int ScreenWidth => State.ScreenWidth;

    /// <summary>Screen height in pixels.</summary>
    public int ScreenHeight => State.ScreenHeight;
}
