/*
 * Translates between engine keys and raylib keys through two arrays built once, when the class is
 * first used. Build fills the engine-to-raylib table, and Invert derives the opposite one from it,
 * so a new key is added in Build alone. Static fields initialise in the order they are written, so
 * ToRaylib must stay above FromRaylib, or Invert would be handed null.
 */
using Raylib_cs;
using Tandem.Engine.Input;

namespace Tandem.Desktop.Platform;

/// <summary>The engine's keys and the raylib keys they are read from.</summary>
internal static class KeyMap
{
    /// <summary>Raylib key per engine key (indexed by <see cref="Key"/>); <see cref="KeyboardKey.Null"/> when unmapped.</summary>
    public static readonly KeyboardKey[] ToRaylib = Build();

    /// <summary>Engine key per raylib key code; <see cref="Key.None"/> when unmapped.</summary>
    public static readonly Key[] FromRaylib = Invert(ToRaylib);

    private static Key[] Invert(KeyboardKey[] map)
    {
        var max = 0;
        foreach (var k in map)
        {
            max = Math.Max(max, (int)k);
        }
        // Only as long as the highest mapped raylib code requires, so a reader must check a code
        // against the length before indexing. Slots left unwritten hold 0, the engine's unmapped
        // key; the loop starts at 1 to pass over that key.
        var inverse = new Key[max + 1];
        for (var i = 1; i < map.Length; i++)
        {
            // Null is code 0, so without this test unmapped engine keys would claim slot 0.
            if (map[i] != KeyboardKey.Null)
            {
                inverse[(int)map[i]] = (Key)i;
            }
        }
        return inverse;
    }

    private static KeyboardKey[] Build()
    {
        // Entries not assigned below keep the value 0, which is KeyboardKey.Null.
        var map = new KeyboardKey[(int)Key.Count];
        // Needs the letters to be consecutive and in the same order in both enums: i = 2 pairs C
        // with C. The digit, function key and keypad loops rest on the same rule, so reordering
        // Key would mispair them without an error.
        for (var i = 0; i < 26; i++)
        {
            map[(int)Key.A + i] = KeyboardKey.A + i;
        }
        for (var i = 0; i < 10; i++)
        {
            map[(int)Key.Digit0 + i] = KeyboardKey.Zero + i;
        }
        for (var i = 0; i < 12; i++)
        {
            map[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        }
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Delete] = KeyboardKey.Delete;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.Home] = KeyboardKey.Home;
        map[(int)Key.End] = KeyboardKey.End;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.Grave] = KeyboardKey.Grave;
        map[(int)Key.Minus] = KeyboardKey.Minus;
        map[(int)Key.Equal] = KeyboardKey.Equal;
        map[(int)Key.LeftBracket] = KeyboardKey.LeftBracket;
        map[(int)Key.RightBracket] = KeyboardKey.RightBracket;
        map[(int)Key.Backslash] = KeyboardKey.Backslash;
        map[(int)Key.Semicolon] = KeyboardKey.Semicolon;
        map[(int)Key.Apostrophe] = KeyboardKey.Apostrophe;
        map[(int)Key.Comma] = KeyboardKey.Comma;
        map[(int)Key.Period] = KeyboardKey.Period;
        map[(int)Key.Slash] = KeyboardKey.Slash;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        map[(int)Key.PageUp] = KeyboardKey.PageUp;
        map[(int)Key.PageDown] = KeyboardKey.PageDown;
        map[(int)Key.Insert] = KeyboardKey.Insert;
        for (var i = 0; i < 10; i++)
        {
            map[(int)Key.Keypad0 + i] = KeyboardKey.Kp0 + i;
        }
        // the gamepad's buttons are read apart (RaylibInput), not through the keyboard
        return map;
    }
}
