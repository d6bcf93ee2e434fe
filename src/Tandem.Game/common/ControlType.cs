namespace Tandem.Game.Common;

/// <summary>Where a station takes its input from.</summary>
public enum ControlType
{
    Keyboard = 0,
    Touch = 1,
}
