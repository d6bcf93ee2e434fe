using System.Runtime.InteropServices;
using Tandem.Engine.Hosting;

namespace Tandem.Engine.Tweens;

/// <summary>Advances every playing tween and sequence once per frame; reuses its lists.</summary>
internal sealed class TweenRunner
{
    private readonly List<Playable> _playing = new();
    private readonly List<Playable> _added = new();

    /// <summary>Set when an object is destroyed: only then does a pass look at each playable's owner.</summary>
    public bool OwnersMayBeGone { get; set; } = true;

    public void Add(Playable playable) => _added.Add(playable);

    public void Advance(World world, double dt)
    {
        if (_added.Count > 0)
        {
            // a tween appended to a sequence is played by the sequence, never from here
            foreach (var p in _added)
            {
                if (!p.InSequence)
                {
                    _playing.Add(p);
                }
            }
            _added.Clear();
        }
        var ended = 0;
        // an object destroyed by a callback during the pass sets the flag again, for the rest of it and the next
        var checkOwners = OwnersMayBeGone;
        OwnersMayBeGone = false;
        // callbacks may add playables (to the added list), never to this one
        foreach (var p in CollectionsMarshal.AsSpan(_playing))
        {
            if (!p.IsActive || p.InSequence)
            {
                ended++;
                continue;
            }
            if ((checkOwners || OwnersMayBeGone) && p.OwnerGone)
            {
                p.Kill();
                ended++;
                continue;
            }
            var step = p.AfterDelay(dt);
            if (step <= 0 && dt > 0)
            {
                continue;
            }
            if (p.Advance(step) >= 0 && !p.IsKilled && !p.OwnerGone)
            {
                p.Complete(world);
            }
            if (!p.IsActive)
            {
                ended++;
            }
        }
        // most steps end nothing; one killed after this pass is dropped in the next
        if (ended > 0)
        {
            RemoveFinished();
        }
    }

    // drops the ended and the sequenced in place, keeping the order (no delegate call per playable)
    private void RemoveFinished()
    {
        var playing = CollectionsMarshal.AsSpan(_playing);
        var kept = 0;
        for (var i = 0; i < playing.Length; i++)
        {
            var p = playing[i];
            if (p.IsActive && !p.InSequence)
            {
                playing[kept++] = p;
            }
        }
        if (kept < playing.Length)
        {
            _playing.RemoveRange(kept, playing.Length - kept);
        }
    }
}
