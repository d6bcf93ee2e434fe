using System.Numerics;
using Tandem.Engine.Drawing;

namespace Tandem.Engine.UI;

/// <summary>Text in its rectangle, centred vertically and placed horizontally by <see cref="Alignment"/>. Text
/// wider than the rectangle is shortened with an ellipsis unless <see cref="Overflow"/> says otherwise (it may
/// wrap onto more lines), and it
/// is never drawn smaller than <see cref="TextFit.MinimumSize"/> on a small window.</summary>
public sealed class Label : UiElement
{
    private readonly TextFit.Fitter _fitter = new();

    /// <summary>The text shown.</summary>
    public string Text { get; set; } = string.Empty;

    /// <summary>Font size in reference pixels.</summary>
    public float FontSize { get; set; } = 28f;

    /// <summary>Text colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Horizontal placement.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>What happens to text wider than the rectangle.</summary>
    public TextOverflow Overflow { get; set; } = TextOverflow.Ellipsis;

    private string? _shown;

    /// <summary>The text as last drawn, shortened when it did not fit (the whole text until it is drawn).</summary>
    public string ShownText => _shown ?? Text;

    /// <inheritdoc />
    protected internal override void DrawSelf(RenderContext context, RectangleF rect, float scale)
    {
        _shown = Text;
        if (Text.Length == 0)
        {
            return;
        }
        // the canvas scale has a floor, the object's own scale (a pop-up growing from nothing) has not
        var size = TextFit.PixelSize(FontSize, scale) * MathF.Abs(Transform.LossyScale.Y);
        if (Overflow == TextOverflow.Wrap)
        {
            DrawWrapped(context, rect, size);
            return;
        }
        var text = Overflow == TextOverflow.Ellipsis ? _fitter.Shorten(context.Renderer, Text, size, rect.Width) : Text;
        _shown = text;
        if (text.Length == 0)
        {
            return;
        }
        var measured = context.Renderer.MeasureText(text, size);
        var x = Alignment switch
        {
            TextAlignment.Left => rect.X,
            TextAlignment.Right => rect.X + rect.Width - measured.X,
            _ => rect.X + (rect.Width - measured.X) / 2,
        };
        var position = new Vector2(x, rect.Y + (rect.Height - measured.Y) / 2);
        if (Overflow == TextOverflow.Clip)
        {
            context.PushClip(rect);
            context.Renderer.DrawText(text, position, size, Color);
            context.PopClip();
        }
        else
        {
            context.Renderer.DrawText(text, position, size, Color);
        }
    }

    // As many lines as the rectangle is tall enough for (one at least), from its top.
    private void DrawWrapped(RenderContext context, RectangleF rect, float size)
    {
        var lineHeight = TextFit.LineHeight(size);
        // a hair of slack, so that a box made for two lines holds two at any scale
        var room = Math.Max(1, (int)((rect.Height + 0.5f) / lineHeight));
        var lines = _fitter.Wrap(context.Renderer, Text, size, rect.Width, room);
        _shown = _fitter.Last;
        var y = rect.Y;
        foreach (var line in lines)
        {
            var measured = context.Renderer.MeasureText(line, size);
            var x = Alignment switch
            {
                TextAlignment.Left => rect.X,
                TextAlignment.Right => rect.X + rect.Width - measured.X,
                _ => rect.X + (rect.Width - measured.X) / 2,
            };
            context.Renderer.DrawText(line, new Vector2(x, y + (lineHeight - measured.Y) / 2), size, Color);
            y += lineHeight;
        }
    }
}
