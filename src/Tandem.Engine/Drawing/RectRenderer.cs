using System.Numerics;

namespace Tandem.Engine.Drawing;

/// <summary>An axis-aligned rectangle centred on its object, size in local units scaled by the world scale.</summary>
public sealed class RectRenderer : Drawable
{
    /// <summary>Width and height before scaling.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Filled (true) or an outline (false).</summary>
    public bool Filled { get; set; } = true;

    /// <inheritdoc />
    protected internal override void Draw(RenderContext context)
    {
        var scale = Transform.LossyScale;
        var w = context.ToPixels(Size.X * MathF.Abs(scale.X));
        var h = context.ToPixels(Size.Y * MathF.Abs(scale.Y));
        if (w <= 0 || h <= 0)
        {
            return;
        }
        var c = context.ToScreen(Transform.Position);
        var rect = new RectangleF(c.X - w / 2, c.Y - h / 2, w, h);
        if (Filled)
        {
            context.Renderer.DrawRect(rect, Color);
        }
        else
        {
            context.Renderer.DrawRectLines(rect, 2f, Color);
        }
    }
}
