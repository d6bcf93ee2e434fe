/*
 * Keeps a flat list of UI elements and walks them as trees, through one recursive visit that
 * either draws them or tests a point against them. Because both uses share the visiting order, the
 * last element to contain the point is also the one drawn on top. Pointer handling merges mouse
 * and touch into a single press, picks its target on the way down, and sends later drags and the
 * release to that target wherever the pointer goes. A scroll view around the target may take the
 * press over midway.
 */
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
    // reference pixels a press may travel and still be a tap
    private const float DragThreshold = 12f;

    private readonly World _world;
    private readonly List<UiElement> _elements = new();
    private UiElement? _pressed;
    /// <summary>
    /// _hit, _scrollHit and _hitPoint carry a hit test's input and results through the recursion,
    /// and hold only until the next HitTest call.
    /// </summary>
    private UiElement? _hit;
    private Vector2 _hitPoint;
    private ScrollView? _scrollHit;
    /// <summary>
    /// The view that may still take over the current press; null once it has done so, or when the
    /// pressed element handles drags itself.
    /// </summary>
    private ScrollView? _dragScroll;
    private Vector2 _pressPoint;
    /// <summary>
    /// Id of the touch that acts as the pointer, -1 while there is none; other touches are skipped.
    /// </summary>
    private int _finger = -1;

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
        var canceled = false;
        foreach (var touch in input.Touches)
        {
            // A new touch is taken only if nothing else went down in this call and no finger is
            // tracked or no press is in progress, so a second finger cannot steal a running press.
            if (touch.Phase == Input.TouchPhase.Began && !down && (_finger < 0 || _pressed is null))
            {
                down = true;
                pos = touch.Position;
                _finger = touch.FingerId;
            }
            else if (touch.FingerId != _finger)
            {
                continue;
            }
            else if (touch.Phase is Input.TouchPhase.Ended or Input.TouchPhase.Canceled && !up)
            {
                up = true;
                canceled = touch.Phase == Input.TouchPhase.Canceled;
                pos = touch.Position;
                _finger = -1;
            }
            else if (touch.Phase is Input.TouchPhase.Moved or Input.TouchPhase.Stationary && !held)
            {
                // a held finger drags like a held button
                held = true;
                pos = touch.Position;
            }
        }

        if (down)
        {
            // the pointer's user sees no navigation ring
            NavigationFocus = null;
            if (OpenDropdown is { } open && open.Exists() && open.HandleOpenPress(pos, w, h))
            {
                down = false;
            }
            else
            {
                OpenDropdown = null;
                var target = HitTest(pos, w, h, false);
                _pressed = target;
                _pressPoint = pos;
                _dragScroll = target is null || target.HandlesDrag ? null : EnclosingScrollView(target);
                // The old field is unfocused before the new target hears of the press, so its
                // OnEndEdit comes first. Pressing the focused field itself leaves its editing
                // alone.
                if (Focused is not null && Focused != target)
                {
                    Focused.Unfocus();
                }
                target?.OnPointerDown(pos, target.ScreenRect(w, h));
            }
        }
        else if (held && _pressed is not null && _pressed.IsShown)
        {
            // The handover comes first, so that the drag below already reaches the view if it
            // takes the press in this call.
            HandDragToScrollView(pos, w, h);
            _pressed.OnPointerDrag(pos, _pressed.ScreenRect(w, h));
        }
        // Tested apart from the press above, so a press and release that arrive in the same call
        // are both delivered.
        if (up && _pressed is not null)
        {
            // The press is cleared before the callback, which therefore runs with no press in
            // progress. An element hidden meanwhile loses the press without an OnPointerUp.
            var pressed = _pressed;
            _pressed = null;
            _dragScroll = null;
            if (pressed.IsShown)
            {
                var rect = pressed.ScreenRect(w, h);
                pressed.OnPointerUp(pos, rect, !canceled && rect.Contains(pos));
            }
        }
        var wheel = input.State.MouseWheel;
        if (wheel != 0)
        {
            // Called for the _scrollHit it leaves behind. It uses the mouse position because pos
            // may have become a finger's.
            HitTest(input.MousePosition, w, h, true);
            _scrollHit?.OnScroll(wheel);
        }
    }

    // A press on a button inside a scroll view that moves further than a tap is a scroll: the button lets
    // go without a click and the view takes the drag from where the press began.
    private void HandDragToScrollView(Vector2 pos, int w, int h)
    {
        if (_dragScroll is not { } view || _pressed is null)
        {
            return;
        }
        if (!view.IsShown)
        {
            _dragScroll = null;
            return;
        }
        // The threshold scales with the window: at 1920x1080 the canvas scale is 1.5, so a press
        // may travel 18 pixels.
        if (Vector2.Distance(pos, _pressPoint) <= DragThreshold * UiElement.CanvasScale(w, h))
        {
            return;
        }
        _dragScroll = null;
        _pressed.OnPointerUp(pos, _pressed.ScreenRect(w, h), false);
        _pressed = view;
        // The view gets the point where the press began, so the distance already travelled counts
        // in the OnPointerDrag that follows.
        view.OnPointerDown(_pressPoint, view.ScreenRect(w, h));
    }

    private static ScrollView? EnclosingScrollView(UiElement element)
    {
        for (var t = element.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<ScrollView>() is { } view)
            {
                return view;
            }
        }
        return null;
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
        DrawFocus(ctx);
        // Drawn after the trees and so above them, which matches ProcessPointer offering a press
        // to the open dropdown before any hit test.
        OpenDropdown?.DrawOptions(ctx);
    }

    /// <summary>The element that keyboard or gamepad navigation is on (drawn with a ring), or null.</summary>
    public UiElement? NavigationFocus { get; set; }

    /// <summary>Colour of the navigation ring.</summary>
    public Color FocusColor { get; set; } = new(1f, 1f, 1f, 0.9f);

    private void DrawFocus(RenderContext ctx)
    {
        if (NavigationFocus is not { } focus || focus.IsDestroyed || !focus.IsShown)
        {
            return;
        }
        var scale = UiElement.CanvasScale(ctx.ScreenWidth, ctx.ScreenHeight);
        var rect = focus.ScreenRect(ctx.ScreenWidth, ctx.ScreenHeight);
        var pad = 4f * scale;
        var ring = new RectangleF(rect.X - pad, rect.Y - pad, rect.Width + 2 * pad, rect.Height + 2 * pad);
        var roundness = focus is Button b ? b.Roundness : 0.3f;
        ctx.Renderer.DrawRectLines(ring, Math.Max(2f, 3f * scale), FocusColor, roundness);
    }

    /// <summary>
    /// An object may hold several elements, and Visit goes through all of them, so only the one
    /// GetComponent returns counts as the root; otherwise the tree would be visited once per
    /// element.
    /// </summary>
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
        // A zero scale ends the walk for the whole subtree, in keeping with UiElement.IsShown.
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
                    ctx.PushClip(rect);
                    clipped = true;
                }
            }
            else
            {
                var inside = clip.Contains(_hitPoint) && rect.Contains(_hitPoint);
                if (inside && e.RaycastTarget)
                {
                    // Later visits overwrite earlier ones, so children win over their parent and
                    // later siblings over earlier ones.
                    _hit = e;
                    // something drawn over the view, not inside it, keeps the wheel from it
                    if (_scrollHit is not null && !IsInside(e, _scrollHit))
                    {
                        _scrollHit = null;
                    }
                }
                if (inside && e is ScrollView sv)
                {
                    _scrollHit = sv;
                }
                if (e.ClipsChildren)
                {
                    // Narrows only this call's copy, so it binds the children visited below but
                    // not the object's siblings.
                    clip = clip.Intersect(rect);
                }
            }
        }
        foreach (var child in obj.Transform.ChildList)
        {
            Visit(child.GameObject, ctx, clip, w, h);
        }
        if (clipped)
        {
            ctx!.PopClip();
        }
    }

    private static bool IsInside(UiElement element, UiElement ancestor)
    {
        // Starts at the element's own transform, so an element on the same object as the view
        // counts as inside it and does not block the wheel.
        for (var t = element.Transform; t is not null; t = t.Parent)
        {
            if (t == ancestor.Transform)
            {
                return true;
            }
        }
        return false;
    }
}
