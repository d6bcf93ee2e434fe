namespace Tandem.Engine.Drawing;

/// <summary>Horizontal placement of text in its box (text is always centred vertically).</summary>
public enum TextAlignment
{
    /// <summary>Left edge.</summary>
    Left,

    /// <summary>Centre.</summary>
    Center,

    /// <summary>Right edge.</summary>
    Right,
}
