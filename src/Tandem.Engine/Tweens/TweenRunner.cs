using System.Runtime.InteropServices;
using Tandem.Engine.Hosting;

namespace Tandem.Engine.Tweens;

/// <summary>Advances every playing tween and sequence once per frame; reuses its lists.</summary>
internal sealed class TweenRunner
{
    private readonly List<Playable> _playing = new();
    private readonly List<Playable> _added = new();

    public int Count => _playing.Count + _added.Count;

    public void Add(Playable playable) => _added.Add(playable);

    public void Advance(World world, double dt)
    {
        if (_added.Count > 0)
        {
            _playing.AddRange(_added);
            _added.Clear();
        }
        var count = _playing.Count;
        for (var i = 0; i < count; i++)
        {
            var p = _playing[i];
            if (!p.IsActive || p.InSequence)
            {
                continue;
            }
            if (p.OwnerGone)
            {
                p.Kill();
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
        }
        RemoveFinished();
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
