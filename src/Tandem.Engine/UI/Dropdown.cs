using System.Numerics;
using Tandem.Engine.Drawing;

namespace Tandem.Engine.UI;

/// <summary>A choice among <see cref="Options"/>: a click opens the list below it, a click on an entry selects it.</summary>
public sealed class Dropdown : UiElement
{
    private readonly TextFit.Fitter _fitter = new();
    private int _value;

    /// <summary>Raised with the new index when the selection changes.</summary>
    public event Action<int>? OnValueChanged;

    /// <summary>The entries.</summary>
    public List<string> Options { get; } = new();

    /// <summary>Selected index.</summary>
    public int Value
    {
        get => _value;
        set
        {
            var v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
            if (v != _value)
            {
                _value = v;
                OnValueChanged?.Invoke(v);
            }
        }
    }

    /// <summary>Text of the selected entry (empty without entries).</summary>
    public string SelectedText => _value < Options.Count ? Options[_value] : string.Empty;

    /// <summary>Font size in reference pixels.</summary>
    public float FontSize { get; set; } = 24f;

    /// <summary>Whether the list is open.</summary>
    public bool IsOpen => World.Ui.OpenDropdown == this;

    /// <inheritdoc />
    public override bool RaycastTarget => true;

    /// <summary>Closes the list, if it is open, choosing nothing.</summary>
    public void Close()
    {
        if (IsOpen)
        {
            World.Ui.OpenDropdown = null;
        }
    }

    /// <inheritdoc />
    protected internal override void OnPointerDown(Vector2 position, RectangleF rect) => World.Ui.OpenDropdown = this;

    /// <summary>Handles a press while open; returns true when it was consumed.</summary>
    internal bool HandleOpenPress(Vector2 position, int w, int h)
    {
        World.Ui.OpenDropdown = null;
        var rect = ScreenRect(w, h);
        for (var i = 0; i < Options.Count; i++)
        {
            if (OptionRect(rect, i).Contains(position))
            {
                Value = i;
                return true;
            }
        }
        return rect.Contains(position);
    }

    internal void DrawOptions(RenderContext context)
    {
        var rect = ScreenRect(context.ScreenWidth, context.ScreenHeight);
        var scale = CanvasScale(context.ScreenWidth, context.ScreenHeight);
        for (var i = 0; i < Options.Count; i++)
        {
            var r = OptionRect(rect, i);
            context.Renderer.DrawRect(r, i == _value ? new Color(0.8f, 0.88f, 1f) : new Color(0.95f, 0.95f, 0.95f));
            var size = TextFit.PixelSize(FontSize, scale);
            var measured = context.Renderer.MeasureText(Options[i], size);
            context.Renderer.DrawText(Options[i], new Vector2(r.X + 8 * scale, r.Y + (r.Height - measured.Y) / 2), size, Color.Black);
        }
    }

    /// <inheritdoc />
    protected internal override void DrawSelf(RenderContext context, RectangleF rect, float scale)
    {
        context.Renderer.DrawRect(rect, new Color(0.95f, 0.95f, 0.95f), 0.2f);
        var size = TextFit.PixelSize(FontSize, scale);
        var text = _fitter.Shorten(context.Renderer, SelectedText, size, rect.Width - 16 * scale);
        var measured = context.Renderer.MeasureText(text, size);
        context.Renderer.DrawText(text, new Vector2(rect.X + 8 * scale, rect.Y + (rect.Height - measured.Y) / 2), size, Color.Black);
    }

    private static RectangleF OptionRect(RectangleF rect, int index) =>
        new(rect.X, rect.Y + rect.Height * (index + 1), rect.Width, rect.Height);
}
