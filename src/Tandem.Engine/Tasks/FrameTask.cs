using System.Collections;
using Tandem.Engine.Core;
using Tandem.Engine.Hosting;

namespace Tandem.Engine.Tasks;

/// <summary>
/// A step-wise routine (a C# iterator) that the world resumes. Yield <c>null</c> for the next frame,
/// <see cref="WaitForSeconds"/>, <see cref="WaitForEndOfFrame.Instance"/>, any <see cref="IFrameWait"/>
/// (a web request, a scene load, another task) or an <see cref="IEnumerator"/> (run as a nested task to its
/// end first). A step that throws is logged as an error and ends this task only. The task ends with its owner.
/// </summary>
public sealed class FrameTask : IFrameWait
{
    private readonly World _world;
    private readonly IEnumerator _routine;
    private WaitKind _kind;
    private double _resumeAt;
    private long _frame;
    private IFrameWait? _waitingOn;

    internal FrameTask(World world, IEnumerator routine, GameObject? owner)
    {
        _world = world;
        _routine = routine;
        Owner = owner;
    }

    private enum WaitKind
    {
        NextFrame,
        Seconds,
        EndOfFrame,
        Other,
    }

    /// <summary>The object the task belongs to (null for a world task).</summary>
    public GameObject? Owner { get; }

    /// <inheritdoc />
    public bool IsDone { get; private set; }

    /// <summary>Ends the task; it never resumes.</summary>
    public void Stop() => IsDone = true;

    internal bool OwnerGone => Owner is not null && Owner.IsDestroyed;

    /// <summary>Resumes in the task step when its wait is over.</summary>
    internal void ResumeInTaskStep()
    {
        if (IsDone || _kind == WaitKind.EndOfFrame)
        {
            return;
        }
        var ready = _kind switch
        {
            WaitKind.NextFrame => _world.Time.FrameCount > _frame,
            WaitKind.Seconds => _world.Time.Time >= _resumeAt,
            _ => _waitingOn!.IsDone,
        };
        if (ready)
        {
            Step();
        }
    }

    internal void ResumeAtEndOfFrame()
    {
        if (!IsDone && _kind == WaitKind.EndOfFrame && _world.Time.FrameCount >= _frame)
        {
            Step();
        }
    }

    internal void Step()
    {
        if (OwnerGone)
        {
            IsDone = true;
            return;
        }
        bool more;
        try
        {
            more = _routine.MoveNext();
        }
        catch (Exception e)
        {
            _world.ReportException($"Frame task of {Owner?.Name ?? "world"}", e);
            IsDone = true;
            return;
        }
        if (!more)
        {
            IsDone = true;
            return;
        }
        Wait(_routine.Current);
    }

    private void Wait(object? yielded)
    {
        _frame = _world.Time.FrameCount;
        _waitingOn = null;
        switch (yielded)
        {
            case WaitForSeconds seconds:
                _kind = WaitKind.Seconds;
                _resumeAt = _world.Time.Time + seconds.Seconds;
                break;
            case WaitForEndOfFrame:
                _kind = WaitKind.EndOfFrame;
                break;
            case IFrameWait wait:
                _kind = WaitKind.Other;
                _waitingOn = wait;
                break;
            case IEnumerator nested:
                _kind = WaitKind.Other;
                _waitingOn = _world.StartTask(nested, Owner);
                break;
            default:
                _kind = WaitKind.NextFrame;
                break;
        }
    }
}
