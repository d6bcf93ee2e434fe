using System.Runtime.InteropServices;

namespace Tandem.Engine.Drawing;

/// <summary>
/// The world's trails, in creation order, each with the earliest moment it can next have work (a point to
/// drop or to add). A frame reads only that array of moments and visits the trails that are due, so at a
/// thousand frames a second a trail is visited about as often as it takes a point, not every frame.
/// </summary>
internal sealed class TrailSampler
{
    private readonly List<TrailRenderer> _trails = new();
    private double[] _due = new double[64];

    public void Add(TrailRenderer trail)
    {
        trail.Slot = _trails.Count;
        _trails.Add(trail);
        if (_due.Length < _trails.Count)
        {
            Array.Resize(ref _due, _due.Length * 2);
        }
        _due[trail.Slot] = trail.EarliestWork;
    }

    /// <summary>Called by a trail in the list whose earliest work moved (a sample, a setting, a clear).</summary>
    public void Reschedule(TrailRenderer trail) => _due[trail.Slot] = trail.EarliestWork;

    public void Sample(double now)
    {
        var trails = CollectionsMarshal.AsSpan(_trails);
        var due = _due.AsSpan(0, trails.Length);
        for (var i = 0; i < due.Length; i++)
        {
            // a trail's moment is exactly when it next has work
            if (due[i] <= now && trails[i].Live)
            {
                trails[i].Sample(now);
            }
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
