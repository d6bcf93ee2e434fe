namespace Tandem.Engine.UI;

/// <summary>What a label does with text wider than its box.</summary>
public enum TextOverflow
{
    /// <summary>Cuts the text short and ends it with an ellipsis.</summary>
    Ellipsis,

    /// <summary>Draws what fits inside the box and hides the rest.</summary>
    Clip,

    /// <summary>Lets the text run past the box.</summary>
    Overflow,

    /// <summary>Breaks the text between words onto as many lines as the box is tall enough for, from its top; the
    /// last line ends in an ellipsis when text remains, as does a word wider than the box.</summary>
    Wrap,
}
