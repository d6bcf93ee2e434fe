using Tandem.Engine.Drawing;

namespace Tandem.Engine.UI;

/// <summary>A tinted picture, or a plain (optionally rounded) rectangle without one.</summary>
public sealed class Image : UiElement
{
    /// <summary>Tint, or fill colour without a picture.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The picture, if any.</summary>
    public ImageAsset? Asset { get; set; }

    /// <summary>Corner rounding 0..1 for the plain rectangle.</summary>
    public float Roundness { get; set; }

    /// <summary>Whether it catches clicks.</summary>
    public bool BlocksPointer { get; set; }

    /// <inheritdoc />
    public override bool RaycastTarget => BlocksPointer;

    /// <inheritdoc />
    protected internal override void DrawSelf(RenderContext context, RectangleF rect, float scale)
    {
        if (Asset is not null)
        {
            context.Renderer.DrawImage(Asset, rect, Color);
        }
        else
        {
            context.Renderer.DrawRect(rect, Color, Roundness);
        }
    }
}
