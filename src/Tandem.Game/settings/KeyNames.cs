/*
 * Turns a key into the text for the settings panel's labels and messages; saved bindings use the
 * enum's own name, so wording here can change without losing them.
 */
using Tandem.Engine.Input;

namespace Tandem.Game.Settings;

/// <summary>Keys as a player reads them on a key cap.</summary>
public static class KeyNames
{
    /// <summary>
    /// The digit arms need each run of ten to be consecutive in the enum: Digit7 lies 7 past
    /// Digit0, and '0' + 7 is '7'. Keys without an arm show their enum name.
    /// </summary>
    public static string Of(Key key) => key switch
    {
        Key.None => "none",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        >= Key.Keypad0 and <= Key.Keypad9 => "Keypad " + (char)('0' + (key - Key.Keypad0)),
        Key.Left => "←",
        Key.Right => "→",
        Key.Grave => "`",
        Key.Minus => "-",
        Key.Equal => "=",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        _ => key.ToString(),
    };
}
