using System.Numerics;
using Raylib_cs;
using Tandem.Engine.Input;

namespace Tandem.Desktop.Platform;

/// <summary>
/// Keyboard, mouse, wheel and typed characters from the raylib window. In touch mode the primary mouse
/// button acts as finger 0 (raylib's desktop backend reports no other touches) and no mouse is present,
/// so the game takes its touch path.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private readonly bool _touchMode;
    private Vector2 _lastTouch;
    private bool _endPending;

    /// <summary>Reads the window; <paramref name="touchMode"/> turns mouse presses into touches.</summary>
    public RaylibInput(bool touchMode) => _touchMode = touchMode;

    /// <inheritdoc />
    public void Poll(InputState state)
    {
        state.ScreenWidth = Raylib.GetScreenWidth();
        state.ScreenHeight = Raylib.GetScreenHeight();
        state.MousePresent = !_touchMode;
        PollKeys(state);
        PollCharacters(state);
        var mouse = Raylib.GetMousePosition();
        state.MousePosition = mouse;
        state.MouseWheel = Raylib.GetMouseWheelMove();
        if (_touchMode)
        {
            PollTouch(state, mouse);
            return;
        }
        for (var button = 0; button < 3; button++)
        {
            if (Raylib.IsMouseButtonPressed((MouseButton)button))
            {
                state.SetMouseDown(button);
            }
            if (Raylib.IsMouseButtonReleased((MouseButton)button))
            {
                state.SetMouseUp(button);
            }
        }
    }

    private static void PollKeys(InputState state)
    {
        var map = KeyMap.ToRaylib;
        for (var key = 1; key < map.Length; key++)
        {
            var raylibKey = map[key];
            if (raylibKey == KeyboardKey.Null)
            {
                continue;
            }
            // pressed and released are both latched by raylib, so a tap inside one frame is seen whole
            if (Raylib.IsKeyPressed(raylibKey))
            {
                state.SetKeyDown((Key)key);
            }
            if (Raylib.IsKeyReleased(raylibKey))
            {
                state.SetKeyUp((Key)key);
            }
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
        if (_endPending)
        {
            _endPending = false;
            state.SetTouch(new Touch(0, _lastTouch, TouchPhase.Ended));
        }
        var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        if (pressed)
        {
            state.SetTouch(new Touch(0, mouse, TouchPhase.Began));
            _lastTouch = mouse;
        }
        if (released)
        {
            // a press and release inside one frame still shows its Began first: Ended comes next frame
            if (pressed)
            {
                _endPending = true;
            }
            else
            {
                state.SetTouch(new Touch(0, mouse, TouchPhase.Ended));
            }
            return;
        }
        if (!pressed && Raylib.IsMouseButtonDown(MouseButton.Left) && mouse != _lastTouch)
        {
            state.SetTouch(new Touch(0, mouse, TouchPhase.Moved));
            _lastTouch = mouse;
        }
    }
}
