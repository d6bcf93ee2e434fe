using System.Numerics;
using Raylib_cs;
using Tandem.Engine.Input;

namespace Tandem.Desktop.Platform;

/// <summary>
/// Keyboard, mouse, wheel and typed characters from the raylib window. In touch mode the primary mouse
/// button acts as finger 0 (raylib's desktop backend reports no other touches) and no mouse is present,
/// so the game takes its touch path. raylib shows buttons only as they stand after each poll: a mouse
/// click shorter than a frame is not seen (keys are, through raylib's queue of presses).
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private readonly bool _touchMode;
    private readonly bool[] _keysHeld = new bool[(int)Key.Count];
    private readonly bool[] _pressedNow = new bool[(int)Key.Count];
    private readonly bool[] _buttonsHeld = new bool[3];
    private Vector2 _lastTouch;
    private bool _touching;

    /// <summary>Reads the window; <paramref name="touchMode"/> turns mouse presses into touches.</summary>
    public RaylibInput(bool touchMode) => _touchMode = touchMode;

    /// <inheritdoc />
    public void Poll(InputState state)
    {
        state.ScreenWidth = Raylib.GetScreenWidth();
        state.ScreenHeight = Raylib.GetScreenHeight();
        state.MousePresent = !_touchMode;
        PollKeys(state);
        PollPad(state);
        PollCharacters(state);
        var mouse = Raylib.GetMousePosition();
        state.MousePosition = mouse;
        state.MouseWheel = Raylib.GetMouseWheelMove();
        if (_touchMode)
        {
            PollTouch(state, mouse);
            return;
        }
        for (var button = 0; button < _buttonsHeld.Length; button++)
        {
            var down = Raylib.IsMouseButtonDown((MouseButton)button);
            if (down == _buttonsHeld[button])
            {
                continue;
            }
            _buttonsHeld[button] = down;
            if (down)
            {
                state.SetMouseDown(button);
            }
            else
            {
                state.SetMouseUp(button);
            }
        }
    }

    // raylib's key state only shows where each key stands after the poll; its queue of presses also
    // holds taps that went down and up between two frames, and keys released and pressed again
    private void PollKeys(InputState state)
    {
        Array.Clear(_pressedNow);
        var inverse = KeyMap.FromRaylib;
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (code >= inverse.Length || inverse[code] == Key.None)
            {
                continue;
            }
            var key = inverse[code];
            if (_keysHeld[(int)key])
            {
                state.SetKeyUp(key);
            }
            state.SetKeyDown(key);
            _pressedNow[(int)key] = true;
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
                    state.SetKeyDown((Key)key);
                }
                _keysHeld[key] = true;
            }
            else
            {
                if (_keysHeld[key] || _pressedNow[key])
                {
                    state.SetKeyUp((Key)key);
                }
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

    private void PollPad(InputState state)
    {
        var available = Raylib.IsGamepadAvailable(0);
        foreach (var (button, key) in PadButtons)
        {
            var down = available && Raylib.IsGamepadButtonDown(0, button);
            if (down && !_keysHeld[(int)key])
            {
                state.SetKeyDown(key);
            }
            else if (!down && _keysHeld[(int)key])
            {
                state.SetKeyUp(key);
            }
            _keysHeld[(int)key] = down;
        }
    }

    private static void PollCharacters(InputState state)
    {
        Span<char> pair = stackalloc char[2];
        for (var codepoint = Raylib.GetCharPressed(); codepoint != 0; codepoint = Raylib.GetCharPressed())
        {
            if (codepoint < 0x10000)
            {
                state.TypedCharacters.Add((char)codepoint);
                continue;
            }
            var rune = new System.Text.Rune(codepoint);
            var n = rune.EncodeToUtf16(pair);
            for (var i = 0; i < n; i++)
            {
                state.TypedCharacters.Add(pair[i]);
            }
        }
    }

    private void PollTouch(InputState state, Vector2 mouse)
    {
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (down && !_touching)
        {
            state.SetTouch(new Touch(0, mouse, TouchPhase.Began));
            _touching = true;
            _lastTouch = mouse;
        }
        else if (down && mouse != _lastTouch)
        {
            state.SetTouch(new Touch(0, mouse, TouchPhase.Moved));
            _lastTouch = mouse;
        }
        else if (!down && _touching)
        {
            state.SetTouch(new Touch(0, mouse, TouchPhase.Ended));
            _touching = false;
        }
    }
}
