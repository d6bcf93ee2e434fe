namespace Tandem.Engine.Input;

/// <summary>Keyboard keys the game can read.</summary>
public enum Key
{
    /// <summary>No key.</summary>
    None = 0,
#pragma warning disable CS1591 // the key names speak for themselves
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Backspace, Tab, Delete, Left, Right, Up, Down, Home, End,
    LeftShift, RightShift, LeftControl, RightControl, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Grave, Minus, Equal, LeftBracket, RightBracket, Backslash, Semicolon, Apostrophe, Comma, Period, Slash,
    LeftAlt, RightAlt, PageUp, PageDown, Insert,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
#pragma warning restore CS1591

    /// <summary>Gamepad D-pad left.</summary>
    PadLeft,

    /// <summary>Gamepad D-pad right.</summary>
    PadRight,

    /// <summary>Gamepad D-pad up.</summary>
    PadUp,

    /// <summary>Gamepad D-pad down.</summary>
    PadDown,

    /// <summary>Gamepad face button at the bottom (A on most pads): confirm.</summary>
    PadConfirm,

    /// <summary>Gamepad face button on the right (B on most pads): back.</summary>
    PadBack,

    /// <summary>Gamepad left shoulder button.</summary>
    PadLeftShoulder,

    /// <summary>Gamepad right shoulder button.</summary>
    PadRightShoulder,

    /// <summary>Gamepad start (menu) button.</summary>
    PadStart,

    /// <summary>Number of keys; not a key.</summary>
    Count,
}
