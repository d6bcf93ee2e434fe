using System.Numerics;
using System.Runtime.InteropServices;

namespace Tandem.Engine.Drawing;

/// <summary>
/// The world's trails, in creation order, each with the moment its next point is due. A frame reads only
/// that array of moments and visits the trails that are due, so at a thousand frames a second a trail is
/// visited about as often as it takes a point, not every frame; a trail drops its expired points, as of
/// <see cref="Now"/>, when it is read.
/// </summary>
internal sealed class TrailSampler
{
    private readonly List<TrailRenderer> _trails = new();
    private double[] _due = new double[64];

    /// <summary>The moment of the last sampling: what a trail's points are read as of.</summary>
    public double Now { get; private set; } = double.NegativeInfinity;

    public void Add(TrailRenderer trail)
    {
        trail.Slot = _trails.Count;
        _trails.Add(trail);
        if (_due.Length < _trails.Count)
        {
            Array.Resize(ref _due, _due.Length * 2);
        }
        _due[trail.Slot] = trail.NextPointDue;
    }

    /// <summary>Called by a trail in the list whose next point's moment moved (a sample, a setting, a clear).</summary>
    public void Reschedule(TrailRenderer trail) => _due[trail.Slot] = trail.NextPointDue;

    public void Sample(double now)
    {
        Now = now;
        var trails = CollectionsMarshal.AsSpan(_trails);
        var due = _due.AsSpan(0, trails.Length);
        // Most moments lie ahead (a trail takes a point every few dozen frames at a thousand a second), so
        // the moments are compared several at once and only a group holding a due one is looked into.
        var width = Vector<double>.Count;
        var nowVector = new Vector<double>(now);
        var i = 0;
        for (; i <= due.Length - width; i += width)
        {
            if (Vector.LessThanOrEqualAny(new Vector<double>(due.Slice(i, width)), nowVector))
            {
                for (var k = i; k < i + width; k++)
                {
                    Visit(trails, due, k, now);
                }
            }
        }
        for (; i < due.Length; i++)
        {
            Visit(trails, due, i, now);
        }
    }

    // a trail's moment is exactly when its next point is due
    private static void Visit(Span<TrailRenderer> trails, Span<double> due, int i, double now)
    {
        if (due[i] <= now && trails[i].Live)
        {
            trails[i].Sample(now);
        }
    }

    /// <summary>Drops destroyed trails, keeping the order of the others and their moments beside them.</summary>
    public void RemoveDestroyed()
    {
        var trails = CollectionsMarshal.AsSpan(_trails);
        var kept = 0;
        for (var i = 0; i < trails.Length; i++)
        {
            var trail = trails[i];
            if (trail.IsDestroyed)
            {
                trail.Slot = -1;
                continue;
            }
            trail.Slot = kept;
            _due[kept] = _due[i];
            trails[kept++] = trail;
        }
        if (kept < trails.Length)
        {
            _trails.RemoveRange(kept, trails.Length - kept);
        }
    }
}
