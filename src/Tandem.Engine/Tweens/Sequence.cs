using Tandem.Engine.Core;

namespace Tandem.Engine.Tweens;

/// <summary>
/// Tweens played one after another. It plays by itself as soon as something is appended; appended tweens
/// wait their turn. Killing it kills the running tween and skips every completion callback.
/// </summary>
public sealed class Sequence : Playable
{
    private readonly List<Tween> _tweens = new();
    // the tween playing, or the next to play
    private int _current;
    private double _elapsed;
    private bool _registered;

    /// <summary>Creates an empty sequence owned by <paramref name="owner"/>.</summary>
    public Sequence(GameObject? owner)
        : base(owner)
    {
    }

    /// <summary>Seconds it has played, not counting its delay.</summary>
    public double Elapsed => Slot >= 0 ? Runner!.ElapsedAt(Slot) : _elapsed;

    /// <summary>Number of appended tweens.</summary>
    public int Count => _tweens.Count;

    /// <summary>Appends a tween; it plays after those before it.</summary>
    public Sequence Append(Tween tween)
    {
        tween.JoinSequence(this);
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

    /// <summary>True when <paramref name="tween"/> is the one its slot is playing.</summary>
    internal bool IsPlaying(Tween tween) =>
        Slot >= 0 && Runner!.IsLoaded(Slot) && _current < _tweens.Count && _tweens[_current] == tween;

    /// <summary>Puts the next tween that is not killed into the slot; false once none is left.</summary>
    internal bool LoadNext(ref PlayingSlot slot)
    {
        while (_current < _tweens.Count)
        {
            var tween = _tweens[_current];
            if (!tween.IsKilled)
            {
                var status = slot.Tween.Status;
                slot.Tween = tween.State;
                slot.Tween.Status = status | SlotStatus.Loaded;
                return true;
            }
            _current++;
        }
        return false;
    }

    /// <summary>The slot's tween has run to its end: the next one comes after it.</summary>
    internal Tween EndPlaying(ref PlayingSlot slot)
    {
        slot.Tween.Status &= ~SlotStatus.Loaded;
        return _tweens[_current++];
    }

    internal override void LeaveSlot(ref PlayingSlot slot) => _elapsed = slot.Elapsed;
}
