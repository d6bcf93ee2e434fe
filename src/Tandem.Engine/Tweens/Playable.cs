using Tandem.Engine.Core;
using Tandem.Engine.Hosting;

namespace Tandem.Engine.Tweens;

/// <summary>
/// Common part of tweens and sequences: advanced by the frame's delta in the tween step, owned by an object
/// (and ended with it), completion callback, and <see cref="Kill"/> which ends it without completing.
/// </summary>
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
        return this;
    }

    /// <summary>Stops where it stands, without completing.</summary>
    public virtual void Kill() => IsKilled = true;

    internal bool OwnerGone => Owner is not null && Owner.IsDestroyed;

    // The part of a frame's delta that is left once the delay has been served (0 while it is not).
    internal double AfterDelay(double dt)
    {
        if (_delay == 0)
        {
            return dt;
        }
        var step = dt - _delay;
        _delay = Math.Max(0, _delay - dt);
        return Math.Max(0, step);
    }

    /// <summary>Advances by <paramref name="dt"/>; returns the time left over once complete, or a negative value.</summary>
    internal abstract double Advance(double dt);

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
