using System.Numerics;
using Tandem.Engine.Core;
using Tandem.Engine.Drawing;
using Tandem.Engine.Hosting;

namespace Tandem.Engine.UI;

/// <summary>
/// Walks the UI trees (roots in creation order, children in order) to draw them and to route pointer
/// presses to the topmost shown target. Runs at the start of the update step.
/// </summary>
internal sealed class UiSystem
{
    private readonly World _world;
    private readonly List<UiElement> _elements = new();
    private UiElement? _pressed;
    private UiElement? _hit;
    private Vector2 _hitPoint;
    private ScrollView? _scrollHit;

    public UiSystem(World world) => _world = world;

    public TextField? Focused { get; set; }

    public Dropdown? OpenDropdown { get; set; }

    public void Add(UiElement element) => _elements.Add(element);

    public void RemoveDestroyed() => _elements.RemoveAll(static e => e.IsDestroyed);

    public void ProcessPointer()
    {
        var input = _world.Input;
        var w = input.ScreenWidth;
        var h = input.ScreenHeight;
        var down = input.GetMouseButtonDown(0);
        var up = input.GetMouseButtonUp(0);
        var held = input.GetMouseButton(0);
        var pos = input.MousePosition;
        foreach (var touch in input.Touches)
        {
            if (touch.Phase == Input.TouchPhase.Began && !down)
            {
                down = true;
                pos = touch.Position;
            }
            else if (touch.Phase == Input.TouchPhase.Ended && !up)
            {
                up = true;
                pos = touch.Position;
            }
        }

        if (down)
        {
            if (OpenDropdown is { } open && open.Exists() && open.HandleOpenPress(pos, w, h))
            {
                down = false;
            }
            else
            {
                OpenDropdown = null;
                var target = HitTest(pos, w, h, false);
                _pressed = target;
                if (Focused is not null && Focused != target)
                {
                    Focused.Unfocus();
                }
                target?.OnPointerDown(pos, target.ScreenRect(w, h));
            }
        }
        else if (held && _pressed is not null && _pressed.IsShown)
        {
            _pressed.OnPointerDrag(pos, _pressed.ScreenRect(w, h));
        }
        if (up && _pressed is not null)
        {
            var pressed = _pressed;
            _pressed = null;
            if (pressed.IsShown)
            {
                var rect = pressed.ScreenRect(w, h);
                pressed.OnPointerUp(pos, rect, rect.Contains(pos));
            }
        }
        var wheel = input.State.MouseWheel;
        if (wheel != 0)
        {
            HitTest(input.MousePosition, w, h, true);
            _scrollHit?.OnScroll(wheel);
        }
    }

    public UiElement? HitTest(Vector2 point, int w, int h, bool scrollOnly)
    {
        _hit = null;
        _scrollHit = null;
        _hitPoint = point;
        var clip = new RectangleF(0, 0, w, h);
        foreach (var e in _elements)
        {
            if (IsRoot(e))
            {
                Visit(e.GameObject, null, clip, w, h);
            }
        }
        return scrollOnly ? _scrollHit : _hit;
    }

    public void Draw(RenderContext ctx)
    {
        foreach (var e in _elements)
        {
            if (IsRoot(e))
            {
                Visit(e.GameObject, ctx, default, ctx.ScreenWidth, ctx.ScreenHeight);
            }
        }
        OpenDropdown?.DrawOptions(ctx);
    }

    private static bool IsRoot(UiElement e) =>
        !e.IsDestroyed && e.ParentElement is null && e.GameObject.GetComponent<UiElement>() == e;

    // draws when a context is given, else hit-tests against _hitPoint within the clip
    private void Visit(GameObject obj, RenderContext? ctx, RectangleF clip, int w, int h)
    {
        if (obj.IsDestroyed || !obj.ActiveSelf)
        {
            return;
        }
        var s = obj.Transform.LocalScale;
        if (s.X == 0 || s.Y == 0)
        {
            return;
        }
        var clipped = false;
        var scale = UiElement.CanvasScale(w, h);
        foreach (var c in obj.ComponentList)
        {
            if (c is not UiElement e || !e.Enabled)
            {
                continue;
            }
            var rect = e.ScreenRect(w, h);
            if (ctx is not null)
            {
                e.DrawSelf(ctx, rect, scale);
                if (e.ClipsChildren)
                {
                    ctx.Renderer.BeginClip(rect);
                    clipped = true;
                }
            }
            else
            {
                var inside = clip.Contains(_hitPoint) && rect.Contains(_hitPoint);
                if (inside && e.RaycastTarget)
                {
                    _hit = e;
                }
                if (inside && e is ScrollView sv)
                {
                    _scrollHit = sv;
                }
                if (e.ClipsChildren)
                {
                    clip = Intersect(clip, rect);
                }
            }
        }
        foreach (var child in obj.Transform.ChildList)
        {
            Visit(child.GameObject, ctx, clip, w, h);
        }
        if (clipped)
        {
            ctx!.Renderer.EndClip();
        }
    }

    private static RectangleF Intersect(RectangleF a, RectangleF b)
    {
        var x = Math.Max(a.X, b.X);
        var y = Math.Max(a.Y, b.Y);
        var r = Math.Min(a.X + a.Width, b.X + b.Width);
        var bottom = Math.Min(a.Y + a.Height, b.Y + b.Height);
        return new RectangleF(x, y, Math.Max(0, r - x), Math.Max(0, bottom - y));
    }
}
