namespace Tandem.Game.Settings;

/// <summary>What a bound key does in a play.</summary>
public enum KeyAction
{
    /// <summary>Holds the blue station (left side).</summary>
    Blue = 0,

    /// <summary>Holds the red station (right side).</summary>
    Red = 1,

    /// <summary>Held for half a second on the pause menu or the results panel: plays the song again.</summary>
    Retry = 2,
}
