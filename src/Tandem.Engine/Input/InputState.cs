using System.Numerics;

namespace Tandem.Engine.Input;

/// <summary>
/// The input of one frame: key and button transitions, held keys, typed characters, touches, mouse and
/// screen size. Filled by <see cref="IInputSource.Poll"/>; positions are screen pixels from the top left.
/// Every press and release carries its own moment in engine seconds: a source that knows when it
/// happened says so, otherwise it is the frame's.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly bool[] _down = new bool[(int)Key.Count];
    private readonly bool[] _up = new bool[(int)Key.Count];
    private readonly bool[] _mouseHeld = new bool[3];
    private readonly bool[] _mouseDown = new bool[3];
    private readonly bool[] _mouseUp = new bool[3];
    private readonly double[] _downTime = new double[(int)Key.Count];
    private readonly double[] _upTime = new double[(int)Key.Count];
    private readonly double[] _mouseDownTime = new double[3];
    private readonly double[] _mouseUpTime = new double[3];

    /// <summary>Engine time of the frame being polled: the moment given to transitions that bring none.</summary>
    public double Time { get; private set; }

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

    /// <summary>Clears the per-frame transitions for the frame at engine time <paramref name="time"/>; held
    /// state stays.</summary>
    public void BeginFrame(double time)
    {
        Time = time;
        Array.Clear(_down);
        Array.Clear(_up);
        Array.Clear(_mouseDown);
        Array.Clear(_mouseUp);
        TypedCharacters.Clear();
        MouseWheel = 0;
        // lifted and cancelled touches are gone, with their beginning when it came in the same frame; the rest
        // become stationary until moved
        for (var i = Touches.Count - 1; i >= 0; i--)
        {
            var t = Touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                Touches.RemoveAt(i);
                if (i > 0 && Touches[i - 1].FingerId == t.FingerId)
                {
                    Touches.RemoveAt(--i);
                }
            }
            else if (t.Phase != TouchPhase.Stationary)
            {
                Touches[i] = t with { Phase = TouchPhase.Stationary };
            }
        }
    }

    /// <summary>Records a key press at <paramref name="time"/> (engine seconds; the frame's when not given).</summary>
    public void SetKeyDown(Key key, double? time = null)
    {
        if (!_held[(int)key])
        {
            // the first press of the frame keeps its moment
            if (!_down[(int)key])
            {
                _downTime[(int)key] = time ?? Time;
            }
            _down[(int)key] = true;
        }
        _held[(int)key] = true;
    }

    /// <summary>Records a key release at <paramref name="time"/> (the frame's when not given).</summary>
    public void SetKeyUp(Key key, double? time = null)
    {
        if (_held[(int)key])
        {
            if (!_up[(int)key])
            {
                _upTime[(int)key] = time ?? Time;
            }
            _up[(int)key] = true;
        }
        _held[(int)key] = false;
    }

    /// <summary>Records a mouse button press (0 primary) at <paramref name="time"/> (the frame's when not given).</summary>
    public void SetMouseDown(int button, double? time = null)
    {
        if (!_mouseHeld[button] && !_mouseDown[button])
        {
            _mouseDownTime[button] = time ?? Time;
        }
        _mouseDown[button] = !_mouseHeld[button] || _mouseDown[button];
        _mouseHeld[button] = true;
    }

    /// <summary>Records a mouse button release at <paramref name="time"/> (the frame's when not given).</summary>
    public void SetMouseUp(int button, double? time = null)
    {
        if (_mouseHeld[button] && !_mouseUp[button])
        {
            _mouseUpTime[button] = time ?? Time;
        }
        _mouseUp[button] = _mouseHeld[button] || _mouseUp[button];
        _mouseHeld[button] = false;
    }

    /// <summary>Adds or updates the touch of a finger; a touch without a moment gets the frame's. A finger lifted
    /// (or cancelled) in the frame it touched down in is listed twice, its beginning and then its end, as a key
    /// keeps both its press and its release.</summary>
    public void SetTouch(Touch touch)
    {
        if (double.IsNaN(touch.Time))
        {
            touch = touch with { Time = Time };
        }
        for (var i = Touches.Count - 1; i >= 0; i--)
        {
            if (Touches[i].FingerId != touch.FingerId)
            {
                continue;
            }
            if (Touches[i].Phase == TouchPhase.Began && touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                Touches.Insert(i + 1, touch);
            }
            else
            {
                Touches[i] = touch;
            }
            return;
        }
        Touches.Add(touch);
    }

    /// <summary>Key held now.</summary>
    public bool GetKey(Key key) => _held[(int)key];

    /// <summary>Key went down this frame.</summary>
    public bool GetKeyDown(Key key) => _down[(int)key];

    /// <summary>Key went up this frame.</summary>
    public bool GetKeyUp(Key key) => _up[(int)key];

    /// <summary>When the key went down this frame (engine seconds), or NaN if it did not.</summary>
    public double GetKeyDownTime(Key key) => _down[(int)key] ? _downTime[(int)key] : double.NaN;

    /// <summary>When the key went up this frame, or NaN if it did not.</summary>
    public double GetKeyUpTime(Key key) => _up[(int)key] ? _upTime[(int)key] : double.NaN;

    /// <summary>Any key went down this frame.</summary>
    public bool AnyKeyDown => Array.IndexOf(_down, true) >= 0;

    /// <summary>Mouse button held.</summary>
    public bool GetMouseButton(int button) => _mouseHeld[button];

    /// <summary>Mouse button went down this frame.</summary>
    public bool GetMouseButtonDown(int button) => _mouseDown[button];

    /// <summary>Mouse button went up this frame.</summary>
    public bool GetMouseButtonUp(int button) => _mouseUp[button];

    /// <summary>When the mouse button went down this frame, or NaN if it did not.</summary>
    public double GetMouseButtonDownTime(int button) => _mouseDown[button] ? _mouseDownTime[button] : double.NaN;

    /// <summary>When the mouse button went up this frame, or NaN if it did not.</summary>
    public double GetMouseButtonUpTime(int button) => _mouseUp[button] ? _mouseUpTime[button] : double.NaN;
}
