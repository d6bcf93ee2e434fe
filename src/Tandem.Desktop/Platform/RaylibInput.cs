using System.Numerics;
using Raylib_cs;
using Tandem.Engine.Input;

namespace Tandem.Desktop.Platform;

/// <summary>
/// Keyboard, mouse, wheel, the first gamepad and typed characters from the raylib window. The platform polls the window about
/// a thousand times a second, calling <see cref="BeforePoll"/> before and <see cref="Capture"/> after each
/// poll; each press and release found is kept with its real moment, and <see cref="Poll"/> hands them all
/// to the next frame in order, as engine moments. Keys keep every press, also one that went down and up
/// between two polls (raylib queues presses), with the moment of the poll that found it. raylib shows mouse
/// buttons only as they stand after a poll, and a poll waits while a frame is presented; on X11 the
/// window's button events are read off the server's queue before each poll, with the server's moments, so
/// a click that went down and up meanwhile is kept too. Elsewhere a click is kept when it outlasts the gap
/// between two polls. In touch mode the primary mouse button acts as finger 0 (raylib's desktop backend
/// reports no other touches) and no mouse is present, so the game takes its touch path.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private readonly bool _touchMode;
    private readonly bool[] _keysHeld = new bool[(int)Key.Count];
    private readonly bool[] _pressedNow = new bool[(int)Key.Count];
    private readonly bool[] _buttonsHeld = new bool[3];
    private readonly List<Transition> _transitions = new(64);
    private readonly List<char> _typed = new(16);
    private readonly X11ButtonEvents? _x11 = X11ButtonEvents.TryOpen();
    private readonly List<(int Button, bool Down, uint ServerMs)> _queuedButtons = new(16);
    private double _serverOffset = double.NaN;
    private Vector2 _mouse;
    private Vector2 _lastTouch;
    private float _wheel;
    private bool _touching;
    private int _screenWidth = 1280;
    private int _screenHeight = 720;
    private double _lastCapture;

    /// <summary>Reads the window; <paramref name="touchMode"/> turns mouse presses into touches.</summary>
    public RaylibInput(bool touchMode) => _touchMode = touchMode;

    private enum Kind
    {
        KeyDown,
        KeyUp,
        ButtonDown,
        ButtonUp,
        TouchBegan,
        TouchMoved,
        TouchEnded,
    }

    /// <summary>Reads the button events waiting for the coming poll (X11 only).</summary>
    public void BeforePoll() => _x11?.Read(_queuedButtons);

    /// <summary>Reads what the window's last poll brought, at real time <paramref name="now"/> (seconds).</summary>
    public void Capture(double now)
    {
        var previous = _lastCapture;
        _lastCapture = now;
        _screenWidth = Raylib.GetScreenWidth();
        _screenHeight = Raylib.GetScreenHeight();
        CaptureKeys(now);
        CapturePad(now);
        CaptureCharacters();
        _mouse = Raylib.GetMousePosition();
        _wheel += Raylib.GetMouseWheelMove();
        foreach (var (button, down, serverMs) in _queuedButtons)
        {
            Button(button, down, Math.Clamp(RealTimeOf(serverMs, now), previous, now));
        }
        _queuedButtons.Clear();
        // what the queue did not show (another platform, or events that came in just before the poll)
        for (var button = 0; button < _buttonsHeld.Length; button++)
        {
            var down = Raylib.IsMouseButtonDown((MouseButton)button);
            if (down != _buttonsHeld[button])
            {
                Button(button, down, now);
            }
        }
        if (_touchMode && _touching && _mouse != _lastTouch)
        {
            _transitions.Add(new Transition(Kind.TouchMoved, 0, _mouse, now));
            _lastTouch = _mouse;
        }
    }

    /// <inheritdoc />
    /// <remarks>A transition's engine moment lies as far before the frame's as its real moment came before
    /// the frame's poll.</remarks>
    public void Poll(InputState state)
    {
        state.ScreenWidth = _screenWidth;
        state.ScreenHeight = _screenHeight;
        state.MousePresent = !_touchMode;
        state.MousePosition = _mouse;
        state.MouseWheel += _wheel;
        _wheel = 0;
        state.TypedCharacters.AddRange(_typed);
        _typed.Clear();
        foreach (var t in _transitions)
        {
            var at = state.Time - (_lastCapture - t.RealTime);
            switch (t.Kind)
            {
                case Kind.KeyDown:
                    state.SetKeyDown((Key)t.Code, at);
                    break;
                case Kind.KeyUp:
                    state.SetKeyUp((Key)t.Code, at);
                    break;
                case Kind.ButtonDown:
                    state.SetMouseDown(t.Code, at);
                    break;
                case Kind.ButtonUp:
                    state.SetMouseUp(t.Code, at);
                    break;
                default:
                    var phase = t.Kind switch
                    {
                        Kind.TouchBegan => TouchPhase.Began,
                        Kind.TouchMoved => TouchPhase.Moved,
                        _ => TouchPhase.Ended,
                    };
                    state.SetTouch(new Touch(0, t.Position, phase, at));
                    break;
            }
        }
        _transitions.Clear();
    }

    // raylib's key state only shows where each key stands after the poll; its queue of presses also
    // holds taps that went down and up between two polls, and keys released and pressed again
    private void CaptureKeys(double now)
    {
        Array.Clear(_pressedNow);
        var inverse = KeyMap.FromRaylib;
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (code >= inverse.Length || inverse[code] == Key.None)
            {
                continue;
            }
            var key = (int)inverse[code];
            if (_keysHeld[key] || _pressedNow[key])
            {
                _transitions.Add(new Transition(Kind.KeyUp, key, default, now));
            }
            _transitions.Add(new Transition(Kind.KeyDown, key, default, now));
            _keysHeld[key] = true;
            _pressedNow[key] = true;
        }
        var map = KeyMap.ToRaylib;
        for (var key = 1; key < map.Length; key++)
        {
            if (map[key] == KeyboardKey.Null)
            {
                continue;
            }
            // transitions come from our own record, so other sources sharing the state (autoplay) keep theirs
            if (Raylib.IsKeyDown(map[key]))
            {
                if (!_keysHeld[key])
                {
                    _transitions.Add(new Transition(Kind.KeyDown, key, default, now));
                }
                _keysHeld[key] = true;
            }
            else if (_keysHeld[key])
            {
                _transitions.Add(new Transition(Kind.KeyUp, key, default, now));
                _keysHeld[key] = false;
            }
        }
    }

    // the first gamepad's buttons as keys of their own: the D-pad, the bottom and right face buttons, the
    // shoulders and start
    private static readonly (GamepadButton Button, Key Key)[] PadButtons =
    [
        (GamepadButton.LeftFaceLeft, Key.PadLeft),
        (GamepadButton.LeftFaceRight, Key.PadRight),
        (GamepadButton.LeftFaceUp, Key.PadUp),
        (GamepadButton.LeftFaceDown, Key.PadDown),
        (GamepadButton.RightFaceDown, Key.PadConfirm),
        (GamepadButton.RightFaceRight, Key.PadBack),
        (GamepadButton.LeftTrigger1, Key.PadLeftShoulder),
        (GamepadButton.RightTrigger1, Key.PadRightShoulder),
        (GamepadButton.MiddleRight, Key.PadStart),
    ];

    private void CapturePad(double now)
    {
        var available = Raylib.IsGamepadAvailable(0);
        foreach (var (button, key) in PadButtons)
        {
            var down = available && Raylib.IsGamepadButtonDown(0, button);
            if (down != _keysHeld[(int)key])
            {
                _transitions.Add(new Transition(down ? Kind.KeyDown : Kind.KeyUp, (int)key, default, now));
                _keysHeld[(int)key] = down;
            }
        }
    }

    private void CaptureCharacters()
    {
        Span<char> pair = stackalloc char[2];
        for (var codepoint = Raylib.GetCharPressed(); codepoint != 0; codepoint = Raylib.GetCharPressed())
        {
            if (codepoint < 0x10000)
            {
                _typed.Add((char)codepoint);
                continue;
            }
            var rune = new System.Text.Rune(codepoint);
            var n = rune.EncodeToUtf16(pair);
            for (var i = 0; i < n; i++)
            {
                _typed.Add(pair[i]);
            }
        }
    }

    private void Button(int button, bool down, double at)
    {
        if (down == _buttonsHeld[button])
        {
            return;
        }
        _buttonsHeld[button] = down;
        if (!_touchMode)
        {
            _transitions.Add(new Transition(down ? Kind.ButtonDown : Kind.ButtonUp, button, _mouse, at));
        }
        else if (button == 0)
        {
            _transitions.Add(new Transition(down ? Kind.TouchBegan : Kind.TouchEnded, 0, _mouse, at));
            _touching = down;
            _lastTouch = _mouse;
        }
    }

    // The server's clock (milliseconds) runs against ours by an offset: the smallest lag between an event
    // and the poll that read it, since most are read within a millisecond of happening.
    private double RealTimeOf(uint serverMs, double now)
    {
        var offset = now - serverMs / 1000.0;
        // a first event, or a server clock that wrapped or jumped: start measuring again
        if (double.IsNaN(_serverOffset) || offset < _serverOffset - 1 || offset > _serverOffset + 1)
        {
            _serverOffset = offset;
        }
        _serverOffset = Math.Min(_serverOffset, offset);
        return serverMs / 1000.0 + _serverOffset;
    }

    private readonly record struct Transition(Kind Kind, int Code, Vector2 Position, double RealTime);
}
