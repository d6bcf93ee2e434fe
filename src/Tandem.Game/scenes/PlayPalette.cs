using Tandem.Engine.Drawing;
using Tandem.Game.Common;

namespace Tandem.Game.Scenes;

/// <summary>The play scenes' colours: a deep night blue that lets the two side colours carry the picture.</summary>
public static class PlayPalette
{
    public static readonly Color Background = Color.FromBytes(11, 14, 24);

    public static readonly Color Text = Color.FromBytes(236, 240, 248);

    public static readonly Color Muted = Color.FromBytes(150, 160, 185);

    public static readonly Color PanelFill = Color.FromBytes(18, 23, 38);

    public static readonly Color Backdrop = new(0.02f, 0.03f, 0.05f, 0.72f);

    public static readonly Color PanelBorder = Color.FromBytes(70, 82, 115);

    public static readonly Color Button = Color.FromBytes(62, 92, 160);

    public static readonly Color ButtonQuiet = Color.FromBytes(48, 56, 80);

    /// <summary>A warm note for advice (the calibration hint).</summary>
    public static readonly Color Hint = Color.FromBytes(240, 200, 120);

    public static Color Side(Polarity polarity) => Constants.Of(polarity);

    /// <summary>The side colour lifted toward white, for the bright cores of notes and bullets.</summary>
    public static Color Light(Polarity polarity) => Color.Lerp(Side(polarity), Color.White, 0.55f);
}
