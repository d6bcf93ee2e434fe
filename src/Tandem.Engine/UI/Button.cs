using System.Numerics;
using Tandem.Engine.Drawing;

namespace Tandem.Engine.UI;

/// <summary>A clickable rectangle: a press and release over it (or <see cref="Click"/>) raises <see cref="OnClick"/>.</summary>
public sealed class Button : UiElement
{
    private bool _held;

    /// <summary>Raised on each click.</summary>
    public event Action? OnClick;

    /// <summary>Whether clicks are accepted.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Background colour.</summary>
    public Color Color { get; set; } = new(0.25f, 0.45f, 0.85f);

    /// <summary>Corner rounding 0..1.</summary>
    public float Roundness { get; set; } = 0.3f;

    /// <inheritdoc />
    public override bool RaycastTarget => true;

    /// <summary>Clicks from code, as a press and release would (ignored when not interactable).</summary>
    public void Click()
    {
        if (!Interactable)
        {
            return;
        }
        try
        {
            OnClick?.Invoke();
        }
        catch (Exception e)
        {
            World.ReportException($"Button {GameObject.Name} click", e);
        }
    }

    /// <inheritdoc />
    protected internal override void OnPointerDown(Vector2 position, RectangleF rect) => _held = true;

    /// <inheritdoc />
    protected internal override void OnPointerUp(Vector2 position, RectangleF rect, bool inside)
    {
        if (_held && inside)
        {
            Click();
        }
        _held = false;
    }

    /// <inheritdoc />
    protected internal override void DrawSelf(RenderContext context, RectangleF rect, float scale)
    {
        var color = Interactable ? Color : Color.WithAlpha(Color.A * 0.4f);
        if (_held)
        {
            color = Color.Lerp(color, Color.Black, 0.2f);
        }
        context.Renderer.DrawRect(rect, color, Roundness);
    }
}
