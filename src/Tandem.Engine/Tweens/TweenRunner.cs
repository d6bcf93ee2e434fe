using System.Runtime.CompilerServices;
using Tandem.Engine.Core;
using Tandem.Engine.Hosting;

namespace Tandem.Engine.Tweens;

/// <summary>What a step reads of one playing tween or sequence.</summary>
internal struct PlayingSlot
{
    /// <summary>The tween playing: the slot's own, or its sequence's current one while <see cref="Loaded"/>.</summary>
    public TweenState Tween;

    /// <summary>A sequence's seconds played.</summary>
    public double Elapsed;

    public bool IsSequence;
    public bool Loaded;

    /// <summary>A delay is left to serve (kept with the handle).</summary>
    public bool Waiting;

    /// <summary>Completed, killed or taken over by a sequence: skipped until the slots are compacted.</summary>
    public bool Ended;
}

/// <summary>What only the rare events read of a playing tween or sequence.</summary>
internal struct PlayingHandle
{
    public Playable Playable;
    public GameObject? Owner;
    public double Delay;
}

/// <summary>
/// Advances every playing tween and sequence once per frame. Their running state is kept in one array of
/// slots in the order they began, walked in one pass; the handles hear of it only when one begins, ends or
/// is killed. Ended slots are skipped and dropped in batches, keeping the order. Reuses its storage.
/// </summary>
internal sealed class TweenRunner
{
    private readonly List<Playable> _added = new();
    private PlayingSlot[] _slots = new PlayingSlot[16];
    // side by side with the slots
    private PlayingHandle[] _handles = new PlayingHandle[16];
    private int _count;
    private int _ended;

    /// <summary>Set when an object is destroyed: only then does a pass look at each playable's owner.</summary>
    public bool OwnersMayBeGone { get; set; } = true;

    public void Add(Playable playable) => _added.Add(playable);

    public void Advance(World world, double dt)
    {
        if (_added.Count > 0)
        {
            Join();
        }
        // an object destroyed by a callback during the pass sets the flag again, for the rest of it and the next
        var checkOwners = OwnersMayBeGone;
        OwnersMayBeGone = false;
        // callbacks may add playables (to the added list), never slots: the arrays stay as they are for the pass
        var slots = _slots.AsSpan(0, _count);
        for (var i = 0; i < slots.Length; i++)
        {
            ref var s = ref slots[i];
            if (s.Ended)
            {
                continue;
            }
            if ((checkOwners || OwnersMayBeGone) && _handles[i].Owner is { IsDestroyed: true })
            {
                _handles[i].Playable.Kill();
                continue;
            }
            var step = dt;
            if (s.Waiting)
            {
                ref var delay = ref _handles[i].Delay;
                step = Math.Max(0, dt - delay);
                delay = Math.Max(0, delay - dt);
                s.Waiting = delay != 0;
                if (step <= 0 && dt > 0)
                {
                    continue;
                }
            }
            if (s.IsSequence)
            {
                s.Elapsed += step;
            }
            if (s.Loaded)
            {
                var left = s.Tween.Advance(step);
                if (left < 0)
                {
                    continue;
                }
                TweenEnded(world, i, left);
            }
            else if (s.IsSequence)
            {
                PlaySequence(world, i, step);
            }
        }
        // most steps end nothing, and ended slots wait to be dropped many at a time
        if (_ended > 0 && _ended * 8 >= _count)
        {
            Compact();
        }
    }

    public double ElapsedAt(int slot) => _slots[slot].Elapsed;

    public bool IsLoaded(int slot) => _slots[slot].Loaded;

    public void SetDelay(int slot, double seconds)
    {
        _handles[slot].Delay = seconds;
        _slots[slot].Waiting = seconds != 0;
    }

    public void SetEase(int slot, Ease ease) => _slots[slot].Tween.Ease = ease;

    /// <summary>A sequence's running tween was killed: the sequence goes on with the next one.</summary>
    public void Unload(int slot) => _slots[slot].Loaded = false;

    /// <summary>The playable in <paramref name="slot"/> leaves the tween step.</summary>
    public void Release(int slot)
    {
        ref var s = ref _slots[slot];
        var playable = _handles[slot].Playable;
        playable.LeaveSlot(ref s);
        playable.Slot = -1;
        s.Ended = true;
        s.Loaded = false;
        _ended++;
    }

    private void Join()
    {
        // a tween appended to a sequence is played by the sequence, never from here
        foreach (var p in _added)
        {
            if (p.InSequence || !p.IsActive || p.Slot >= 0)
            {
                continue;
            }
            if (_count == _slots.Length)
            {
                Array.Resize(ref _slots, _slots.Length * 2);
                Array.Resize(ref _handles, _slots.Length);
            }
            var tween = p as Tween;
            _slots[_count] = new PlayingSlot
            {
                IsSequence = tween is null,
                // a sequence takes its first tween in its first step
                Loaded = tween is not null,
                Tween = tween is null ? default : tween.State,
                Waiting = p.Delay != 0,
            };
            _handles[_count] = new PlayingHandle { Playable = p, Owner = p.Owner, Delay = p.Delay };
            p.Runner = this;
            p.Slot = _count++;
        }
        _added.Clear();
    }

    // the slot's tween has run to its end with `left` seconds of the step to spare
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void TweenEnded(World world, int slot, double left)
    {
        var playable = _handles[slot].Playable;
        if (_slots[slot].IsSequence)
        {
            ((Sequence)playable).EndPlaying(ref _slots[slot]).Complete(world);
            PlaySequence(world, slot, left);
            return;
        }
        // one whose owner went during the pass is not completed; it is killed in the next
        if (!_slots[slot].Ended && !playable.OwnerGone)
        {
            Release(slot);
            playable.Complete(world);
        }
    }

    // plays a sequence's tweens in turn from where it stands, each taking the time the one before left over
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void PlaySequence(World world, int slot, double dt)
    {
        var sequence = (Sequence)_handles[slot].Playable;
        ref var s = ref _slots[slot];
        while (!sequence.IsKilled)
        {
            if (!s.Loaded && !sequence.LoadNext(ref s))
            {
                if (!sequence.OwnerGone)
                {
                    Release(slot);
                    sequence.Complete(world);
                }
                return;
            }
            var left = s.Tween.Advance(dt);
            if (left < 0)
            {
                return;
            }
            sequence.EndPlaying(ref s).Complete(world);
            dt = left;
        }
    }

    // drops the ended slots, keeping the order, and tells each moved handle its new slot
    private void Compact()
    {
        var slots = _slots;
        var handles = _handles;
        var kept = 0;
        for (var i = 0; i < _count; i++)
        {
            if (slots[i].Ended)
            {
                continue;
            }
            if (kept != i)
            {
                slots[kept] = slots[i];
                handles[kept] = handles[i];
                handles[kept].Playable.Slot = kept;
            }
            kept++;
        }
        Array.Clear(slots, kept, _count - kept);
        Array.Clear(handles, kept, _count - kept);
        _count = kept;
        _ended = 0;
    }
}
