using System.Numerics;
using Tandem.Engine.Drawing;

namespace Tandem.Engine.UI;

/// <summary>Text in its rectangle, centred vertically and placed horizontally by <see cref="Alignment"/>.</summary>
public sealed class Label : UiElement
{
    /// <summary>The text shown.</summary>
    public string Text { get; set; } = string.Empty;

    /// <summary>Font size in reference pixels.</summary>
    public float FontSize { get; set; } = 28f;

    /// <summary>Text colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Horizontal placement.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <inheritdoc />
    protected internal override void DrawSelf(RenderContext context, RectangleF rect, float scale)
    {
        if (Text.Length == 0)
        {
            return;
        }
        var size = FontSize * scale * MathF.Abs(Transform.LossyScale.Y);
        var measured = context.Renderer.MeasureText(Text, size);
        var x = Alignment switch
        {
            TextAlignment.Left => rect.X,
            TextAlignment.Right => rect.X + rect.Width - measured.X,
            _ => rect.X + (rect.Width - measured.X) / 2,
        };
        context.Renderer.DrawText(Text, new Vector2(x, rect.Y + (rect.Height - measured.Y) / 2), size, Color);
    }
}
