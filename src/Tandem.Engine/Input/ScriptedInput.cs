using System.Numerics;

namespace Tandem.Engine.Input;

/// <summary>
/// Input queued by a test or an autoplay driver. An action without a moment is applied at the next poll;
/// one given a moment (<c>at</c>, engine seconds) happens then, whether or not a frame begins there: the
/// first poll of a frame at or after that moment applies it, stamped with its own moment, as a device
/// polled between frames would report it. Due actions apply in the order of their moments.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    // a frame whose time lands on the moment up to rounding still sees it
    private const double Tolerance = 1e-9;

    private readonly List<Action<InputState>> _queued = new();
    private readonly List<(double At, Action<InputState> Apply)> _timed = new();

    /// <summary>Whether the scripted device reports a mouse.</summary>
    public bool MousePresent { get; set; } = true;

    /// <summary>Screen width reported.</summary>
    public int ScreenWidth { get; set; } = 1280;

    /// <summary>Screen height reported.</summary>
    public int ScreenHeight { get; set; } = 720;

    /// <summary>Number of actions not applied yet.</summary>
    public int Pending => _queued.Count + _timed.Count;

    /// <summary>Key goes down at the next poll, or at <paramref name="at"/>.</summary>
    public void Press(Key key, double? at = null) => Queue(at, (s, t) => s.SetKeyDown(key, t));

    /// <summary>Key goes up at the next poll, or at <paramref name="at"/>.</summary>
    public void Release(Key key, double? at = null) => Queue(at, (s, t) => s.SetKeyUp(key, t));

    /// <summary>Characters typed at the next poll.</summary>
    public void Type(string text) => _queued.Add(s => s.TypedCharacters.AddRange(text));

    /// <summary>A finger goes down at <paramref name="position"/> (screen pixels).</summary>
    public void TouchBegin(int fingerId, Vector2 position, double? at = null) =>
        Queue(at, (s, t) => s.SetTouch(new Touch(fingerId, position, TouchPhase.Began, t ?? double.NaN)));

    /// <summary>A finger moves.</summary>
    public void TouchMove(int fingerId, Vector2 position, double? at = null) =>
        Queue(at, (s, t) => s.SetTouch(new Touch(fingerId, position, TouchPhase.Moved, t ?? double.NaN)));

    /// <summary>A finger is lifted.</summary>
    public void TouchEnd(int fingerId, Vector2 position, double? at = null) =>
        Queue(at, (s, t) => s.SetTouch(new Touch(fingerId, position, TouchPhase.Ended, t ?? double.NaN)));

    /// <summary>The platform cancels a touch.</summary>
    public void TouchCancel(int fingerId, Vector2 position, double? at = null) =>
        Queue(at, (s, t) => s.SetTouch(new Touch(fingerId, position, TouchPhase.Canceled, t ?? double.NaN)));

    /// <summary>Mouse moves to <paramref name="position"/>.</summary>
    public void MoveMouse(Vector2 position, double? at = null) => Queue(at, (s, _) => s.MousePosition = position);

    /// <summary>Primary button pressed at a position.</summary>
    public void MouseDown(Vector2 position, double? at = null) => Queue(at, (s, t) =>
    {
        s.MousePosition = position;
        s.SetMouseDown(0, t);
    });

    /// <summary>Primary button released at a position.</summary>
    public void MouseUp(Vector2 position, double? at = null) => Queue(at, (s, t) =>
    {
        s.MousePosition = position;
        s.SetMouseUp(0, t);
    });

    /// <summary>Primary button pressed and released in the same frame at a position.</summary>
    public void Click(Vector2 position)
    {
        MouseDown(position);
        MouseUp(position);
    }

    /// <summary>Mouse wheel moved.</summary>
    public void Scroll(float amount) => _queued.Add(s => s.MouseWheel += amount);

    /// <inheritdoc />
    public void Poll(InputState state)
    {
        state.MousePresent = MousePresent;
        state.ScreenWidth = ScreenWidth;
        state.ScreenHeight = ScreenHeight;
        if (_timed.Count > 0)
        {
            ApplyDue(state);
        }
        if (_queued.Count == 0)
        {
            return;
        }
        foreach (var apply in _queued)
        {
            apply(state);
        }
        _queued.Clear();
    }

    private void Queue(double? at, Action<InputState, double?> apply)
    {
        if (at is not { } moment)
        {
            _queued.Add(s => apply(s, null));
            return;
        }
        var entry = (moment, (Action<InputState>)(s => apply(s, moment)));
        // kept in order of moments, equal moments in the order they were queued
        var i = _timed.Count;
        while (i > 0 && _timed[i - 1].At > moment)
        {
            i--;
        }
        _timed.Insert(i, entry);
    }

    private void ApplyDue(InputState state)
    {
        var due = 0;
        while (due < _timed.Count && _timed[due].At <= state.Time + Tolerance)
        {
            _timed[due].Apply(state);
            due++;
        }
        _timed.RemoveRange(0, due);
    }
}
