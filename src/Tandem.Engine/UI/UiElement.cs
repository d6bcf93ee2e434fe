using System.Numerics;
using Tandem.Engine.Core;
using Tandem.Engine.Drawing;

namespace Tandem.Engine.UI;

/// <summary>
/// A rectangle laid out in reference pixels (1280x720, scaled to the window) inside its parent element or
/// the canvas: anchors (0,0 bottom left to 1,1 top right), pivot, anchored position and size, y up. The
/// object's scale scales it about its pivot; scale 0 means not drawn and not clickable.
/// </summary>
public class UiElement : Component
{
    /// <summary>Reference canvas width.</summary>
    public const float ReferenceWidth = 1280f;

    /// <summary>Reference canvas height.</summary>
    public const float ReferenceHeight = 720f;

    /// <summary>Lower-left anchor as a share of the parent.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor as a share of the parent.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>Pivot as a share of the own rectangle.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchors' reference point, in reference pixels.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size added to the anchored area, in reference pixels.</summary>
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>Whether a click on it stops at it (elements underneath get nothing).</summary>
    public virtual bool RaycastTarget => false;

    /// <summary>Sets anchors, pivot, position and size in one call.</summary>
    public UiElement Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        AnchoredPosition = anchoredPosition;
        Size = size;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        return this;
    }

    /// <summary>Stretches over the whole parent.</summary>
    public UiElement Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        Size = Vector2.Zero;
        return this;
    }

    /// <summary>The nearest ancestor element, or null at the canvas.</summary>
    public UiElement? ParentElement
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var e = t.GameObject.GetComponent<UiElement>();
                if (e is not null)
                {
                    return e;
                }
            }
            return null;
        }
    }

    /// <summary>Drawn and clickable: active, and no zero scale on it or its ancestors.</summary>
    public bool IsShown
    {
        get
        {
            if (!IsActiveAndEnabled)
            {
                return false;
            }
            var s = Transform.LossyScale;
            return s.X != 0 && s.Y != 0;
        }
    }

    /// <summary>The rectangle on screen (pixels, top-left origin) for a screen size.</summary>
    public RectangleF ScreenRect(int screenWidth, int screenHeight)
    {
        var scale = CanvasScale(screenWidth, screenHeight);
        var r = CanvasRect(screenWidth / scale, screenHeight / scale);
        return new RectangleF(r.X * scale, screenHeight - (r.Y + r.Height) * scale, r.Width * scale, r.Height * scale);
    }

    /// <summary>Screen pixels per reference pixel.</summary>
    public static float CanvasScale(int screenWidth, int screenHeight) =>
        Math.Min(screenWidth / ReferenceWidth, screenHeight / ReferenceHeight);

    // rectangle in canvas units, y up, origin bottom left
    internal RectangleF CanvasRect(float canvasWidth, float canvasHeight)
    {
        var parent = ParentElement;
        var p = parent?.CanvasRect(canvasWidth, canvasHeight) ?? new RectangleF(0, 0, canvasWidth, canvasHeight);
        var inherited = parent is null ? Vector2.One : Abs(parent.Transform.LossyScale);
        var min = new Vector2(p.X + AnchorMin.X * p.Width, p.Y + AnchorMin.Y * p.Height);
        var max = new Vector2(p.X + AnchorMax.X * p.Width, p.Y + AnchorMax.Y * p.Height);
        var size = (max - min) + Size * inherited;
        var pivotPoint = min + (max - min) * Pivot + AnchoredPosition * inherited;
        var own = Abs(new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y));
        size *= own;
        var origin = pivotPoint - size * Pivot;
        return new RectangleF(origin.X, origin.Y, size.X, size.Y);
    }

    /// <summary>Draws the element itself (children are drawn after it).</summary>
    protected internal virtual void DrawSelf(RenderContext context, RectangleF rect, float scale)
    {
    }

    /// <summary>The pointer went down on this element.</summary>
    protected internal virtual void OnPointerDown(Vector2 position, RectangleF rect)
    {
    }

    /// <summary>The pointer moved while held after going down on this element.</summary>
    protected internal virtual void OnPointerDrag(Vector2 position, RectangleF rect)
    {
    }

    /// <summary>The pointer went up after going down on this element.</summary>
    protected internal virtual void OnPointerUp(Vector2 position, RectangleF rect, bool inside)
    {
    }

    /// <summary>The mouse wheel moved over this element.</summary>
    protected internal virtual bool OnScroll(float amount) => false;

    // takes drags itself, so a scroll view around it does not take them over
    internal virtual bool HandlesDrag => false;

    /// <summary>Clips children to its rectangle.</summary>
    protected internal virtual bool ClipsChildren => false;

    /// <inheritdoc />
    protected override void Awake() => World.Ui.Add(this);

    private static Vector2 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y));

    private static Vector2 Abs(Vector2 v) => Vector2.Abs(v);
}
