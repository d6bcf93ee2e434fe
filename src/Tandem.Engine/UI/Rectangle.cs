using Tandem.Engine.Drawing;

namespace Tandem.Engine.UI;

/// <summary>A filled rectangle with an optional border.</summary>
public class Rectangle : UiElement
{
    /// <summary>Fill colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Border colour (transparent: none).</summary>
    public Color BorderColor { get; set; } = Color.Clear;

    /// <summary>Border thickness in reference pixels.</summary>
    public float BorderThickness { get; set; } = 2f;

    /// <summary>Corner rounding 0..1.</summary>
    public float Roundness { get; set; }

    /// <summary>Whether it catches clicks so that elements underneath get none.</summary>
    public bool BlocksPointer { get; set; }

    /// <inheritdoc />
    public override bool RaycastTarget => BlocksPointer;

    /// <inheritdoc />
    protected internal override void DrawSelf(RenderContext context, RectangleF rect, float scale)
    {
        if (Color.A > 0)
        {
            context.Renderer.DrawRect(rect, Color, Roundness);
        }
        if (BorderColor.A > 0)
        {
            context.Renderer.DrawRectLines(rect, BorderThickness * scale, BorderColor, Roundness);
        }
    }
}
