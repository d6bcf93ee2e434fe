using System.Numerics;

namespace Tandem.Engine.Input;

/// <summary>
/// The input of one frame: key and button transitions, held keys, typed characters, touches, mouse and
/// screen size. Filled by <see cref="IInputSource.Poll"/>; positions are screen pixels from the top left.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly bool[] _down = new bool[(int)Key.Count];
    private readonly bool[] _up = new bool[(int)Key.Count];
    private readonly bool[] _mouseHeld = new bool[3];
    private readonly bool[] _mouseDown = new bool[3];
    private readonly bool[] _mouseUp = new bool[3];

    /// <summary>Touches this frame, in platform order.</summary>
    public List<Touch> Touches { get; } = new();

    /// <summary>Characters typed this frame.</summary>
    public List<char> TypedCharacters { get; } = new();

    /// <summary>Mouse position.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Mouse wheel movement this frame (positive: away from the user).</summary>
    public float MouseWheel { get; set; }

    /// <summary>Whether a mouse is present (keyboard mode).</summary>
    public bool MousePresent { get; set; } = true;

    /// <summary>Screen width in pixels.</summary>
    public int ScreenWidth { get; set; } = 1280;

    /// <summary>Screen height in pixels.</summary>
    public int ScreenHeight { get; set; } = 720;

    /// <summary>Clears the per-frame transitions; held state stays.</summary>
    public void BeginFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        Array.Clear(_mouseDown);
        Array.Clear(_mouseUp);
        TypedCharacters.Clear();
        MouseWheel = 0;
        // lifted and cancelled touches are gone; the rest become stationary until moved
        for (var i = Touches.Count - 1; i >= 0; i--)
        {
            var t = Touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                Touches.RemoveAt(i);
            }
            else if (t.Phase != TouchPhase.Stationary)
            {
                Touches[i] = t with { Phase = TouchPhase.Stationary };
            }
        }
    }

    /// <summary>Records a key press.</summary>
    public void SetKeyDown(Key key)
    {
        if (!_held[(int)key])
        {
            _down[(int)key] = true;
        }
        _held[(int)key] = true;
    }

    /// <summary>Records a key release.</summary>
    public void SetKeyUp(Key key)
    {
        if (_held[(int)key])
        {
            _up[(int)key] = true;
        }
        _held[(int)key] = false;
    }

    /// <summary>Records a mouse button press (0 primary).</summary>
    public void SetMouseDown(int button)
    {
        _mouseDown[button] = !_mouseHeld[button] || _mouseDown[button];
        _mouseHeld[button] = true;
    }

    /// <summary>Records a mouse button release.</summary>
    public void SetMouseUp(int button)
    {
        _mouseUp[button] = _mouseHeld[button] || _mouseUp[button];
        _mouseHeld[button] = false;
    }

    /// <summary>Adds or updates the touch of a finger.</summary>
    public void SetTouch(Touch touch)
    {
        for (var i = 0; i < Touches.Count; i++)
        {
            if (Touches[i].FingerId == touch.FingerId)
            {
                Touches[i] = touch;
                return;
            }
        }
        Touches.Add(touch);
    }

    /// <summary>Key held now.</summary>
    public bool GetKey(Key key) => _held[(int)key];

    /// <summary>Key went down this frame.</summary>
    public bool GetKeyDown(Key key) => _down[(int)key];

    /// <summary>Key went up this frame.</summary>
    public bool GetKeyUp(Key key) => _up[(int)key];

    /// <summary>Any key went down this frame.</summary>
    public bool AnyKeyDown => Array.IndexOf(_down, true) >= 0;

    /// <summary>Mouse button held.</summary>
    public bool GetMouseButton(int button) => _mouseHeld[button];

    /// <summary>Mouse button went down this frame.</summary>
    public bool GetMouseButtonDown(int button) => _mouseDown[button];

    /// <summary>Mouse button went up this frame.</summary>
    public bool GetMouseButtonUp(int button) => _mouseUp[button];
}
