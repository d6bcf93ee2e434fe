using Tandem.Engine.Core;

namespace Tandem.Engine.UI;

/// <summary>
/// Named states, each a playback function of the seconds since the state began. <see cref="CrossFade"/>
/// (re)starts a state; the current state is played every frame.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, (float Length, bool Loop, Action<float> Play)> _states = new();
    private (float Length, bool Loop, Action<float> Play) _current;
    private double _time;

    /// <summary>Name of the playing state, or null.</summary>
    public string? CurrentState { get; private set; }

    /// <summary>Seconds since the current state began.</summary>
    public double StateTime => _time;

    /// <summary>Registers a state of <paramref name="length"/> seconds played by <paramref name="play"/>.</summary>
    public void AddState(string name, float length, Action<float> play, bool loop = false) =>
        _states[name] = (length, loop, play);

    /// <summary>Starts <paramref name="state"/> anew (the fade duration is accepted for compatibility; the
    /// switch is immediate).</summary>
    public void CrossFade(string state, float duration)
    {
        if (!_states.TryGetValue(state, out var s))
        {
            Log.Warning($"Animator on {GameObject.Name} has no state {state}");
            return;
        }
        _current = s;
        CurrentState = state;
        _time = 0;
        s.Play(0f);
    }

    /// <summary>Same as <see cref="CrossFade"/> with no fade.</summary>
    public void Play(string state) => CrossFade(state, 0f);

    /// <inheritdoc />
    protected override void Update()
    {
        if (CurrentState is null)
        {
            return;
        }
        _time += Time.DeltaTime;
        var t = (float)_time;
        if (_current.Length > 0)
        {
            t = _current.Loop ? t % _current.Length : Math.Min(t, _current.Length);
        }
        _current.Play(t);
    }
}
