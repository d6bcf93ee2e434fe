using Tandem.Engine.Core;

namespace Tandem.Engine.Tweens;

/// <summary>
/// Tweens played one after another. It plays by itself as soon as something is appended; appended tweens
/// wait their turn. Killing it kills the running tween and skips every completion callback.
/// </summary>
public sealed class Sequence : Playable
{
    private readonly List<Tween> _tweens = new();
    private int _current;
    private Tween? _running;
    private bool _registered;

    /// <summary>Creates an empty sequence owned by <paramref name="owner"/>.</summary>
    public Sequence(GameObject? owner)
        : base(owner)
    {
    }

    /// <summary>Seconds it has played, not counting its delay.</summary>
    public double Elapsed { get; private set; }

    /// <summary>Number of appended tweens.</summary>
    public int Count => _tweens.Count;

    /// <summary>Appends a tween; it plays after those before it.</summary>
    public Sequence Append(Tween tween)
    {
        tween.InSequence = true;
        _tweens.Add(tween);
        if (!_registered)
        {
            _registered = true;
            WorldOf(Owner)?.Tweens.Add(this);
        }
        return this;
    }

    /// <summary>Sets the completion callback.</summary>
    public new Sequence OnComplete(Action action)
    {
        base.OnComplete(action);
        return this;
    }

    /// <inheritdoc />
    public override void Kill()
    {
        base.Kill();
        if (_current < _tweens.Count)
        {
            _tweens[_current].Kill();
        }
    }

    internal override double Advance(double dt)
    {
        Elapsed += dt;
        while (!IsKilled)
        {
            // the running tween is kept at hand: a step that ends none reads no list
            var tween = _running ??= _current < _tweens.Count ? _tweens[_current] : null;
            if (tween is null)
            {
                break;
            }
            if (tween.IsKilled)
            {
                _current++;
                _running = null;
                continue;
            }
            var left = tween.Advance(dt);
            if (left < 0)
            {
                return -1;
            }
            _current++;
            _running = null;
            // looked up only when a tween ends: most steps of a sequence end none
            if (WorldOf(Owner) is { } world)
            {
                tween.Complete(world);
            }
            dt = left;
        }
        return IsKilled ? -1 : dt;
    }
}
