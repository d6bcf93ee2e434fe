using System.Numerics;
using Tandem.Engine.Core;
using Tandem.Engine.Input;
using Tandem.Engine.UI;

namespace Tandem.Game.Common;

/// <summary>
/// Keyboard and gamepad navigation of the controls under <see cref="Scope"/> (null while nothing is to be
/// navigated, as during a running play): Tab and Shift+Tab go through them in order, the arrows and the D-pad
/// go to the nearest one that way, Enter, Space or the pad's confirm button presses the one in focus (a text
/// field then takes the typing), and Left and Right move a slider in focus. The focus shows as a ring; the
/// first key press puts it on the first control. A panel that opens while the ring shows takes it to its first
/// control, and gives it back to where it was when it closes.
/// </summary>
public class MenuNavigator : Component
{
    /// <summary>Share of a slider's range one press moves it.</summary>
    public const float SliderStep = 0.05f;

    public Func<GameObject?> Scope = () => null;

    private readonly List<UiElement> _controls = new();
    // the control each scope had the focus on when another took over, to go back to
    private readonly Dictionary<GameObject, UiElement> _lastFocus = new();
    private GameObject? _scope;

    protected override void Update()
    {
        var scope = Scope();
        if (scope != _scope)
        {
            FollowScope(scope);
        }
        var focus = World.NavigationFocus;
        if (scope is null || !scope.ActiveInHierarchy)
        {
            if (focus is not null && !focus.IsShown)
            {
                World.NavigationFocus = null;
            }
            return;
        }

        var shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        var tab = Input.GetKeyDown(Key.Tab);
        var direction = Direction();
        var press = Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.PadConfirm);
        if (!tab && direction is null && !press)
        {
            return;
        }

        Collect(scope);
        if (_controls.Count == 0)
        {
            return;
        }
        // a field being typed into keeps every key but Tab
        if (_controls.OfType<TextField>().FirstOrDefault(f => f.IsFocused) is { } typing)
        {
            if (!tab)
            {
                return;
            }
            typing.Unfocus();
            focus = typing;
        }
        var index = focus is null ? -1 : _controls.IndexOf(focus);

        if (press && index >= 0 && !(Input.GetKeyDown(Key.Space) && _controls[index] is TextField))
        {
            Activate(_controls[index]);
            return;
        }
        if (index < 0)
        {
            // the first key shows where the focus starts
            if (tab || direction is not null)
            {
                MoveTo(_controls[0]);
            }
            return;
        }
        if (tab)
        {
            MoveTo(_controls[(index + (shift ? _controls.Count - 1 : 1)) % _controls.Count]);
            return;
        }
        if (direction is { } d)
        {
            if (_controls[index] is Slider slider && d.Y == 0)
            {
                slider.Value += d.X * SliderStep * (slider.MaxValue - slider.MinValue);
                return;
            }
            if (Nearest(_controls[index], d) is { } next)
            {
                MoveTo(next);
            }
        }
    }

    // A panel opened from the keyboard takes the ring to its first control, and closing it brings the ring back
    // to where it was: left behind, the ring would show over the panel, on a control the keys no longer reach.
    // A pointer's user has no ring, and gets none.
    private void FollowScope(GameObject? scope)
    {
        var focus = World.NavigationFocus;
        if (_scope is not null && focus is not null && Within(focus, _scope))
        {
            _lastFocus[_scope] = focus;
        }
        _scope = scope;
        if (scope is null || !scope.ActiveInHierarchy || focus is null || Within(focus, scope))
        {
            return;
        }
        if (_lastFocus.TryGetValue(scope, out var last) && last.Exists() && last.IsShown && Within(last, scope))
        {
            MoveTo(last);
            return;
        }
        Collect(scope);
        if (_controls.Count > 0)
        {
            MoveTo(_controls[0]);
        }
    }

    private static bool Within(UiElement control, GameObject scope)
    {
        for (var t = control.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject == scope)
            {
                return true;
            }
        }
        return false;
    }

    private Vector2? Direction()
    {
        if (Input.GetKeyDown(Key.Up) || Input.GetKeyDown(Key.PadUp))
        {
            return new Vector2(0, -1);
        }
        if (Input.GetKeyDown(Key.Down) || Input.GetKeyDown(Key.PadDown))
        {
            return new Vector2(0, 1);
        }
        if (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.PadLeft))
        {
            return new Vector2(-1, 0);
        }
        if (Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.PadRight))
        {
            return new Vector2(1, 0);
        }
        return null;
    }

    private void Collect(GameObject scope)
    {
        _controls.Clear();
        Visit(scope);
    }

    private void Visit(GameObject obj)
    {
        if (!obj.ActiveSelf || obj.Transform.LocalScale.X == 0 || obj.Transform.LocalScale.Y == 0)
        {
            return;
        }
        foreach (var c in obj.Components)
        {
            if (c is Button { Interactable: true } or Slider { Interactable: true } or TextField or Dropdown
                && ((UiElement)c).IsShown)
            {
                _controls.Add((UiElement)c);
            }
        }
        foreach (var child in obj.Transform.Children)
        {
            Visit(child.GameObject);
        }
    }

    // the nearest control whose centre lies that way, straight lines favoured over diagonals
    private UiElement? Nearest(UiElement from, Vector2 direction)
    {
        var w = Input.ScreenWidth;
        var h = Input.ScreenHeight;
        var origin = Centre(from, w, h);
        UiElement? best = null;
        var bestScore = float.MaxValue;
        foreach (var c in _controls)
        {
            if (c == from)
            {
                continue;
            }
            var offset = Centre(c, w, h) - origin;
            var along = Vector2.Dot(offset, direction);
            if (along <= 1f)
            {
                continue;
            }
            var across = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            var score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }

    private static Vector2 Centre(UiElement e, int w, int h)
    {
        var r = e.ScreenRect(w, h);
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    private void MoveTo(UiElement control)
    {
        World.NavigationFocus = control;
        for (var t = control.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<ScrollView>() is { } view)
            {
                view.ScrollIntoView(control);
                break;
            }
        }
    }

    private static void Activate(UiElement control)
    {
        switch (control)
        {
            case Button button:
                button.Click();
                break;
            case TextField field:
                field.Focus();
                break;
            case Dropdown dropdown when dropdown.Options.Count > 0:
                dropdown.Value = (dropdown.Value + 1) % dropdown.Options.Count;
                break;
        }
    }
}
