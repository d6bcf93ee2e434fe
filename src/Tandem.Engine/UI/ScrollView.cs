namespace Tandem.Engine.UI;

/// <summary>
/// A vertical viewport over <see cref="Content"/> (anchor it at the top, pivot at its top edge); the mouse
/// wheel or a drag moves it. Children are clipped to the viewport.
/// </summary>
public sealed class ScrollView : UiElement
{
    private float _offset;
    private float? _dragStart;
    private float _offsetAtDrag;

    /// <summary>The scrolled element (a child).</summary>
    public UiElement? Content { get; set; }

    /// <summary>Reference pixels per wheel notch.</summary>
    public float WheelStep { get; set; } = 60f;

    /// <summary>How far the content is scrolled down, in reference pixels.</summary>
    public float ScrollOffset
    {
        get => _offset;
        set => _offset = Math.Clamp(value, 0, MaxOffset);
    }

    /// <summary>The furthest the content can scroll.</summary>
    public float MaxOffset => Content is null ? 0 : Math.Max(0, Content.Size.Y - ViewportHeight);

    internal override bool HandlesDrag => true;

    /// <inheritdoc />
    public override bool RaycastTarget => true;

    /// <inheritdoc />
    protected internal override bool ClipsChildren => true;

    // the canvas is as wide and tall as the window allows at the reference scale, not always 1280x720
    private float ViewportHeight
    {
        get
        {
            var w = World.Input.ScreenWidth;
            var h = World.Input.ScreenHeight;
            if (w <= 0 || h <= 0)
            {
                return CanvasRect(ReferenceWidth, ReferenceHeight).Height;
            }
            var scale = CanvasScale(w, h);
            return CanvasRect(w / scale, h / scale).Height;
        }
    }

    /// <summary>Scrolls just far enough that <paramref name="element"/>, inside the content, is wholly in view.</summary>
    public void ScrollIntoView(UiElement element)
    {
        var w = World.Input.ScreenWidth;
        var h = World.Input.ScreenHeight;
        var scale = CanvasScale(w, h);
        if (scale <= 0)
        {
            return;
        }
        var view = ScreenRect(w, h);
        var rect = element.ScreenRect(w, h);
        if (rect.Y < view.Y)
        {
            ScrollOffset -= (view.Y - rect.Y) / scale;
        }
        else if (rect.Y + rect.Height > view.Y + view.Height)
        {
            ScrollOffset += (rect.Y + rect.Height - view.Y - view.Height) / scale;
        }
    }

    /// <inheritdoc />
    protected internal override bool OnScroll(float amount)
    {
        ScrollOffset -= amount * WheelStep;
        return true;
    }

    /// <inheritdoc />
    protected internal override void OnPointerDown(System.Numerics.Vector2 position, Drawing.RectangleF rect)
    {
        _dragStart = position.Y;
        _offsetAtDrag = _offset;
    }

    /// <inheritdoc />
    protected internal override void OnPointerDrag(System.Numerics.Vector2 position, Drawing.RectangleF rect)
    {
        if (_dragStart is { } start && rect.Height > 0)
        {
            // the content follows the pointer: moving up (smaller screen y) scrolls further down the list
            ScrollOffset = _offsetAtDrag + (start - position.Y) * ViewportHeight / rect.Height;
        }
    }

    /// <inheritdoc />
    protected internal override void OnPointerUp(System.Numerics.Vector2 position, Drawing.RectangleF rect, bool inside) =>
        _dragStart = null;

    /// <inheritdoc />
    protected override void Update()
    {
        if (Content is not null)
        {
            ScrollOffset = _offset;
            Content.AnchoredPosition = Content.AnchoredPosition with { Y = _offset };
        }
    }
}
