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

    /// <summary>Stops where it stands, without completing.</summary>
    public virtual void Kill() => IsKilled = true;

    internal bool OwnerGone => Owner is not null && Owner.IsDestroyed;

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
