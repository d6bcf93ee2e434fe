/*
 * Supplies fixed colours to the menu's widgets: HomeUi falls back to Surface for cards and Text
 * for labels when its caller passes none, so changing either recolours those widgets together.
 */
using Tandem.Engine.Drawing;

namespace Tandem.Game.Common;

/// <summary>The home screen's palette: dark surfaces, one blue accent, the red side colour for warnings.</summary>
public static class HomeColors
{
    public static readonly Color Background = Color.FromBytes(13, 16, 28);
    public static readonly Color Surface = Color.FromBytes(22, 27, 45);
    public static readonly Color SurfaceRaised = Color.FromBytes(32, 39, 63);
    public static readonly Color Outline = Color.FromBytes(48, 57, 88);
    public static readonly Color Text = Color.FromBytes(236, 240, 250);
    public static readonly Color Muted = Color.FromBytes(138, 148, 176);
    public static readonly Color Accent = Color.FromBytes(76, 141, 255);
    public static readonly Color AccentRed = Color.FromBytes(255, 84, 112);
    public static readonly Color Error = Color.FromBytes(255, 120, 120);
    public static readonly Color Success = Color.FromBytes(92, 214, 160);
    /// <summary>
    /// Alpha 0.62 over black leaves 38% of the menu's brightness showing behind a dialog under
    /// ordinary blending; this constructor takes fractions, not bytes.
    /// </summary>
    public static readonly Color Scrim = new(0f, 0f, 0f, 0.62f);
}
