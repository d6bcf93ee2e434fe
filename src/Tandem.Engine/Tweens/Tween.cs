using System.Numerics;
using Tandem.Engine.Core;

namespace Tandem.Engine.Tweens;

/// <summary>
/// Changes one property over a duration on the engine's frame time. It plays by itself once created
/// (unless appended to a <see cref="Sequence"/>, which then plays it in turn); start values are read when
/// it begins. Created through <see cref="TweenExtensions"/>.
/// </summary>
public sealed class Tween : Playable
{
    // its state until it plays (the tween step then plays a copy)
    private TweenState _state;
    private Sequence? _sequence;

    internal Tween(TweenKind kind, GameObject? owner, double duration, object target, Vector3[]? path = null)
        : base(owner)
    {
        _state = new TweenState(kind, target, duration, path);
    }

    /// <summary>What the tween changes.</summary>
    public TweenKind Kind => _state.Kind;

    /// <summary>Length in seconds.</summary>
    public double Duration => _state.Duration;

    /// <summary>The easing; <see cref="Ease.OutQuad"/> unless set.</summary>
    public Ease Ease => _state.Ease;

    internal ref TweenState State => ref _state;

    /// <summary>Sets the easing.</summary>
    public Tween SetEase(Ease ease)
    {
        _state.Ease = ease;
        if (Slot >= 0)
        {
            Runner!.SetEase(Slot, ease);
        }
        else if (_sequence is { } sequence && sequence.IsPlaying(this))
        {
            sequence.Runner!.SetEase(sequence.Slot, ease);
        }
        return this;
    }

    /// <summary>Sets the completion callback.</summary>
    public new Tween OnComplete(Action action)
    {
        base.OnComplete(action);
        return this;
    }

    /// <inheritdoc />
    public override void Kill()
    {
        var playedBy = _sequence is { } sequence && sequence.IsPlaying(this) ? sequence : null;
        base.Kill();
        // its sequence goes on with the next tween in its next step
        if (playedBy is not null)
        {
            playedBy.Runner!.Unload(playedBy.Slot);
        }
    }

    internal void SetTarget(Vector3 to) => _state.To = to;

    internal void SetFrom(Vector3 from) => _state.From = from;

    // played by the sequence from now on; one already playing by itself goes on from where it stands
    internal void JoinSequence(Sequence sequence)
    {
        InSequence = true;
        _sequence = sequence;
        if (Slot >= 0)
        {
            Runner!.Release(Slot);
        }
    }

    internal override void LeaveSlot(ref PlayingSlot slot) => _state = slot.Tween;
}
