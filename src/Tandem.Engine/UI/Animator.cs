using System.Numerics;
using Tandem.Engine.Core;

namespace Tandem.Engine.UI;

/// <summary>
/// Named states, each a playback function of the seconds since the state began. <see cref="CrossFade"/>
/// (re)starts a state and, over its duration, blends the object's own placement (local position, scale and
/// rotation, where the new state sets them) from where it stood when the fade began; the current state is
/// played every frame.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, (float Length, bool Loop, Action<float> Play)> _states = new();
    private (float Length, bool Loop, Action<float> Play) _current;
    private double _time;
    private double _fadeDuration;
    private double _fadeElapsed;
    private Vector3 _fromPosition;
    private Vector3 _fromScale;
    private float _fromRotation;

    /// <summary>Name of the playing state, or null.</summary>
    public string? CurrentState { get; private set; }

    /// <summary>Seconds since the current state began.</summary>
    public double StateTime => _time;

    /// <summary>Whether a cross-fade is still blending.</summary>
    public bool IsFading => _fadeElapsed < _fadeDuration;

    /// <summary>Registers a state of <paramref name="length"/> seconds played by <paramref name="play"/>.</summary>
    public void AddState(string name, float length, Action<float> play, bool loop = false) =>
        _states[name] = (length, loop, play);

    /// <summary>
    /// Starts <paramref name="state"/> anew, blending from the current placement over
    /// <paramref name="duration"/> seconds (none when nothing played before or the duration is 0).
    /// </summary>
    public void CrossFade(string state, float duration)
    {
        if (!_states.TryGetValue(state, out var s))
        {
            Log.Warning($"Animator on {GameObject.Name} has no state {state}");
            return;
        }
        var blend = CurrentState is not null && duration > 0;
        _fromPosition = Transform.LocalPosition;
        _fromScale = Transform.LocalScale;
        _fromRotation = Transform.LocalRotation;
        _fadeDuration = blend ? duration : 0;
        _fadeElapsed = 0;
        _current = s;
        CurrentState = state;
        _time = 0;
        PlayBlended(0f, 0f);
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
        var weight = 1f;
        if (IsFading)
        {
            _fadeElapsed += Time.DeltaTime;
            weight = (float)Math.Min(1, _fadeElapsed / _fadeDuration);
        }
        PlayBlended(t, weight);
    }

    // only what the state itself set is blended, so a tween moving the object during a fade keeps its way
    private void PlayBlended(float t, float weight)
    {
        var transform = Transform;
        var position = transform.LocalPosition;
        var scale = transform.LocalScale;
        var rotation = transform.LocalRotation;
        _current.Play(t);
        if (weight >= 1f || !IsFading)
        {
            return;
        }
        if (transform.LocalPosition != position)
        {
            transform.LocalPosition = Vector3.Lerp(_fromPosition, transform.LocalPosition, weight);
        }
        if (transform.LocalScale != scale)
        {
            transform.LocalScale = Vector3.Lerp(_fromScale, transform.LocalScale, weight);
        }
        if (transform.LocalRotation != rotation)
        {
            transform.LocalRotation = _fromRotation + (transform.LocalRotation - _fromRotation) * weight;
        }
    }
}
