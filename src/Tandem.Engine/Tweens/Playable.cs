using Tandem.Engine.Core;
using Tandem.Engine.Hosting;

namespace Tandem.Engine.Tweens;

/// <summary>
/// Common part of tweens and sequences: advanced by the frame's delta in the tween step, owned by an object
/// (and ended with it), completion callback, and <see cref="Kill"/> which ends it without completing.
/// </summary>
/// <remarks>
/// While it plays, its running state lives in the tween step's slot array (<see cref="Slot"/>); this object
/// is the handle, updated when it begins, ends or is killed.
/// </remarks>
public abstract class Playable
{
    private Action? _onComplete;
    private double _delay;

    /// <summary>Creates a playable owned by <paramref name="owner"/>.</summary>
    protected Playable(GameObject? owner) => Owner = owner;

    /// <summary>The owning object; the playable ends with it.</summary>
    public GameObject? Owner { get; }

    /// <summary>True while neither completed nor killed.</summary>
    public bool IsActive => !IsKilled && !IsComplete;

    /// <summary>True once killed.</summary>
    public bool IsKilled { get; private set; }

    /// <summary>True once it has run to its end.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>True when a sequence plays this one.</summary>
    public bool InSequence { get; internal set; }

    /// <summary>The runner playing it, once it has joined the tween step.</summary>
    internal TweenRunner? Runner { get; set; }

    /// <summary>Its slot in <see cref="Runner"/>'s array while it plays there; -1 otherwise.</summary>
    internal int Slot { get; set; } = -1;

    /// <summary>The delay it joins the tween step with (while it plays, the slot keeps the rest of it).</summary>
    internal double Delay => _delay;

    /// <summary>Sets the callback run when it completes (not when killed).</summary>
    public Playable OnComplete(Action action)
    {
        _onComplete = action;
        return this;
    }

    /// <summary>
    /// Lets <paramref name="seconds"/> of frame time pass before it starts; a negative delay starts it that
    /// far in (something that should have begun earlier in the frame, or frames ago, catches up).
    /// </summary>
    public Playable SetDelay(double seconds)
    {
        _delay = seconds;
        if (Slot >= 0)
        {
            Runner!.SetDelay(Slot, seconds);
        }
        return this;
    }

    /// <summary>Stops where it stands, without completing.</summary>
    public virtual void Kill()
    {
        IsKilled = true;
        if (Slot >= 0)
        {
            Runner!.Release(Slot);
        }
    }

    internal bool OwnerGone => Owner is not null && Owner.IsDestroyed;

    /// <summary>Takes back what it needs of its slot's state as it leaves the slot.</summary>
    internal virtual void LeaveSlot(ref PlayingSlot slot)
    {
    }

    internal void Complete(World world)
    {
        IsComplete = true;
        if (_onComplete is null)
        {
            return;
        }
        try
        {
            _onComplete();
        }
        catch (Exception e)
        {
            world.ReportException($"Tween completion on {Owner?.Name ?? "world"}", e);
        }
    }

    internal static World? WorldOf(GameObject? owner) => owner?.World ?? World.Current;
}
