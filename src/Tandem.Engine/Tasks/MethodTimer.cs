using Tandem.Engine.Core;
using Tandem.Engine.Hosting;

namespace Tandem.Engine.Tasks;

/// <summary>
/// Calls an action after a delay and then every period (once when the period is &lt;= 0), in the frame's
/// timer step. It ends with its owner or on <see cref="Cancel"/>.
/// </summary>
public sealed class MethodTimer
{
    private readonly Action _action;

    internal MethodTimer(Action action, double firstAt, double period, GameObject? owner)
    {
        _action = action;
        NextAt = firstAt;
        Period = period;
        Owner = owner;
    }

    /// <summary>The owning object.</summary>
    public GameObject? Owner { get; }

    /// <summary>Seconds between calls; &lt;= 0 for a single call.</summary>
    public double Period { get; }

    /// <summary>Engine time of the next call.</summary>
    public double NextAt { get; private set; }

    /// <summary>True once cancelled, fired for the last time, or its owner is gone.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Stops the timer.</summary>
    public void Cancel() => IsDone = true;

    internal void Advance(double now, World world)
    {
        while (!IsDone && now >= NextAt)
        {
            if (Owner is not null && Owner.IsDestroyed)
            {
                IsDone = true;
                return;
            }
            try
            {
                _action();
            }
            catch (Exception e)
            {
                world.ReportException($"Timer of {Owner?.Name ?? "world"}", e);
            }
            if (Period <= 0)
            {
                IsDone = true;
            }
            else
            {
                NextAt += Period;
            }
        }
        if (Owner is not null && Owner.IsDestroyed)
        {
            IsDone = true;
        }
    }
}
