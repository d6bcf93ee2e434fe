using System.Numerics;

namespace Tandem.Engine.Input;

/// <summary>
/// Input queued by a test or an autoplay driver; everything queued is applied at the next poll.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<Action<InputState>> _queued = new();

    /// <summary>Whether the scripted device reports a mouse.</summary>
    public bool MousePresent { get; set; } = true;

    /// <summary>Screen width reported.</summary>
    public int ScreenWidth { get; set; } = 1280;

    /// <summary>Screen height reported.</summary>
    public int ScreenHeight { get; set; } = 720;

    /// <summary>Key goes down at the next poll.</summary>
    public void Press(Key key) => _queued.Add(s => s.SetKeyDown(key));

    /// <summary>Key goes up at the next poll.</summary>
    public void Release(Key key) => _queued.Add(s => s.SetKeyUp(key));

    /// <summary>Characters typed at the next poll.</summary>
    public void Type(string text) => _queued.Add(s => s.TypedCharacters.AddRange(text));

    /// <summary>A finger goes down at <paramref name="position"/> (screen pixels).</summary>
    public void TouchBegin(int fingerId, Vector2 position) =>
        _queued.Add(s => s.SetTouch(new Touch(fingerId, position, TouchPhase.Began)));

    /// <summary>A finger moves.</summary>
    public void TouchMove(int fingerId, Vector2 position) =>
        _queued.Add(s => s.SetTouch(new Touch(fingerId, position, TouchPhase.Moved)));

    /// <summary>A finger is lifted.</summary>
    public void TouchEnd(int fingerId, Vector2 position) =>
        _queued.Add(s => s.SetTouch(new Touch(fingerId, position, TouchPhase.Ended)));

    /// <summary>The platform cancels a touch.</summary>
    public void TouchCancel(int fingerId, Vector2 position) =>
        _queued.Add(s => s.SetTouch(new Touch(fingerId, position, TouchPhase.Canceled)));

    /// <summary>Mouse moves to <paramref name="position"/>.</summary>
    public void MoveMouse(Vector2 position) => _queued.Add(s => s.MousePosition = position);

    /// <summary>Primary button pressed at a position.</summary>
    public void MouseDown(Vector2 position) => _queued.Add(s =>
    {
        s.MousePosition = position;
        s.SetMouseDown(0);
    });

    /// <summary>Primary button released at a position.</summary>
    public void MouseUp(Vector2 position) => _queued.Add(s =>
    {
        s.MousePosition = position;
        s.SetMouseUp(0);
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
}
