using Tandem.Engine.Drawing;

namespace Tandem.Game.Common;

/// <summary>The side colours.</summary>
public static class Constants
{
    /// <summary>The <see cref="Polarity.Negative"/> side: 255, 110, 110, 255.</summary>
    public static readonly Color Red = new(1f, 110f / 255f, 110f / 255f, 1f);

    /// <summary>The <see cref="Polarity.Positive"/> side: 135, 195, 240, 255.</summary>
    public static readonly Color Blue = new(135f / 255f, 195f / 255f, 240f / 255f, 1f);

    /// <summary>The colour of a side.</summary>
    public static Color Of(Polarity polarity) => polarity == Polarity.Negative ? Red : Blue;
}
