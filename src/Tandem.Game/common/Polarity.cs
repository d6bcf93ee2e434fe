namespace Tandem.Game.Common;

/// <summary>The side a note, station or bullet belongs to.</summary>
public enum Polarity
{
    /// <summary>The blue side (left half, A key).</summary>
    Positive = 0,

    /// <summary>The red side (right half, D key).</summary>
    Negative = 1,
}
