using Tandem.Engine.Input;
using Tandem.Engine.Storage;

namespace Tandem.Game.Settings;

/// <summary>
/// The keys of a play, kept in the preferences: two for each side (A and Left for blue, D and Right for red)
/// and one for the quick retry (the backquote). A key serves one slot only, and Escape, which pauses and
/// goes back, and F11, which switches full screen, serve none.
/// </summary>
public sealed class KeyBindings
{
    /// <summary>Keys per side.</summary>
    public const int SlotsPerSide = 2;

    private static readonly (KeyAction Action, int Slot, string PrefKey, Key Default)[] Slots =
    [
        (KeyAction.Blue, 0, "KeyBlue1", Key.A),
        (KeyAction.Blue, 1, "KeyBlue2", Key.Left),
        (KeyAction.Red, 0, "KeyRed1", Key.D),
        (KeyAction.Red, 1, "KeyRed2", Key.Right),
        (KeyAction.Retry, 0, "KeyRetry", Key.Grave),
    ];

    private readonly Preferences _prefs;
    private readonly Key[] _keys = new Key[Slots.Length];

    /// <summary>Reads the bindings from <paramref name="prefs"/>; a missing, unknown or doubled key falls back
    /// to its default (or to none, when the default is taken).</summary>
    public KeyBindings(Preferences prefs)
    {
        _prefs = prefs;
        for (var i = 0; i < Slots.Length; i++)
        {
            var stored = prefs.GetString(Slots[i].PrefKey, "");
            var key = Enum.TryParse<Key>(stored, out var k) && IsBindable(k) ? k : Slots[i].Default;
            _keys[i] = Array.IndexOf(_keys, key, 0, i) >= 0 ? Key.None : key;
        }
    }

    /// <summary>The key of a slot (<see cref="Key.None"/> when unbound).</summary>
    public Key Get(KeyAction action, int slot = 0) => _keys[IndexOf(action, slot)];

    /// <summary>The keys of a side or action, unbound ones left out.</summary>
    public IReadOnlyList<Key> KeysOf(KeyAction action)
    {
        var keys = new List<Key>(SlotsPerSide);
        for (var i = 0; i < Slots.Length; i++)
        {
            if (Slots[i].Action == action && _keys[i] != Key.None)
            {
                keys.Add(_keys[i]);
            }
        }
        return keys;
    }

    /// <summary>Number of slots an action has.</summary>
    public static int SlotCount(KeyAction action) => action == KeyAction.Retry ? 1 : SlotsPerSide;

    /// <summary>
    /// Binds <paramref name="key"/> to a slot and saves it; refused (with the reason, for the player) when the key
    /// is Escape or F11, or another slot already has it. Binding a slot's own key again changes nothing.
    /// </summary>
    public bool TryBind(KeyAction action, int slot, Key key, out string? refusal)
    {
        var index = IndexOf(action, slot);
        refusal = null;
        if (!IsBindable(key))
        {
            refusal = key switch
            {
                Key.Escape => "Escape is kept for pause and back",
                Key.F11 => "F11 is kept for full screen",
                _ => KeyNames.Of(key) + " cannot be bound",
            };
            return false;
        }
        var holder = Array.IndexOf(_keys, key);
        if (holder >= 0 && holder != index)
        {
            refusal = KeyNames.Of(key) + " is already used for " + Describe(Slots[holder].Action, Slots[holder].Slot);
            return false;
        }
        _keys[index] = key;
        _prefs.SetString(Slots[index].PrefKey, key.ToString());
        return true;
    }

    /// <summary>Puts every key back to its default and saves.</summary>
    public void ResetToDefaults()
    {
        for (var i = 0; i < Slots.Length; i++)
        {
            _keys[i] = Slots[i].Default;
            _prefs.DeleteKey(Slots[i].PrefKey);
        }
    }

    /// <summary>How a slot is named to the player: "Blue side", "Red side (2nd key)", "Quick retry".</summary>
    public static string Describe(KeyAction action, int slot) => action switch
    {
        KeyAction.Blue => "Blue side" + (slot > 0 ? " (2nd key)" : ""),
        KeyAction.Red => "Red side" + (slot > 0 ? " (2nd key)" : ""),
        _ => "Quick retry",
    };

    // gamepad buttons have their fixed roles; Escape and F11 have theirs
    private static bool IsBindable(Key key) =>
        key is > Key.None and < Key.PadLeft && key != Key.Escape && key != Key.F11;

    private static int IndexOf(KeyAction action, int slot)
    {
        for (var i = 0; i < Slots.Length; i++)
        {
            if (Slots[i].Action == action && Slots[i].Slot == slot)
            {
                return i;
            }
        }
        throw new ArgumentOutOfRangeException(nameof(slot), $"{action} has no key slot {slot}");
    }
}
