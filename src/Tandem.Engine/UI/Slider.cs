using System.Numerics;
using Tandem.Engine.Drawing;

namespace Tandem.Engine.UI;

/// <summary>A horizontal bar showing <see cref="Value"/> between <see cref="MinValue"/> and <see cref="MaxValue"/>.</summary>
public sealed class Slider : UiElement
{
    private float _value;
    private float _min;
    private float _max = 1f;

    /// <summary>Raised when the value changes.</summary>
    public event Action<float>? OnValueChanged;

    /// <summary>Lowest value; the value is brought into the new range.</summary>
    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            Value = _value;
        }
    }

    /// <summary>Highest value; the value is brought into the new range.</summary>
    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Value = _value;
        }
    }

    /// <summary>Current value, kept within the range.</summary>
    public float Value
    {
        get => _value;
        set
        {
            var v = Math.Clamp(value, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
            if (v != _value)
            {
                _value = v;
                OnValueChanged?.Invoke(v);
            }
        }
    }

    /// <summary>Share of the range, 0..1.</summary>
    public float NormalizedValue => MaxValue == MinValue ? 0 : (_value - MinValue) / (MaxValue - MinValue);

    /// <summary>Whether dragging changes the value (a progress bar is not interactable).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Track colour.</summary>
    public Color BackgroundColor { get; set; } = new(0.2f, 0.2f, 0.2f);

    /// <summary>Fill colour.</summary>
    public Color FillColor { get; set; } = new(0.3f, 0.7f, 1f);

    internal override bool HandlesDrag => true;

    /// <inheritdoc />
    public override bool RaycastTarget => Interactable;

    /// <inheritdoc />
    protected internal override void OnPointerDown(Vector2 position, RectangleF rect) => SetFromPointer(position, rect);

    /// <inheritdoc />
    protected internal override void OnPointerDrag(Vector2 position, RectangleF rect) => SetFromPointer(position, rect);

    /// <inheritdoc />
    protected internal override void DrawSelf(RenderContext context, RectangleF rect, float scale)
    {
        context.Renderer.DrawRect(rect, BackgroundColor, 0.5f);
        if (NormalizedValue > 0)
        {
            context.Renderer.DrawRect(rect with { Width = rect.Width * NormalizedValue }, FillColor, 0.5f);
        }
    }

    private void SetFromPointer(Vector2 position, RectangleF rect)
    {
        if (Interactable && rect.Width > 0)
        {
            Value = MinValue + (MaxValue - MinValue) * Math.Clamp((position.X - rect.X) / rect.Width, 0f, 1f);
        }
    }
}
