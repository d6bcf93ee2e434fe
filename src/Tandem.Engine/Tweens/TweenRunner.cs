using System.Runtime.CompilerServices;
using Tandem.Engine.Core;
using Tandem.Engine.Hosting;

namespace Tandem.Engine.Tweens;

/// <summary>Where a slot stands.</summary>
[Flags]
internal enum SlotStatus : byte
{
    None = 0,

    /// <summary>A sequence's slot (else a tween playing by itself).</summary>
    Sequence = 1,

    /// <summary>Holds a tween to play: its own, or its sequence's current one.</summary>
    Loaded = 2,

    /// <summary>A delay is left to serve (kept with the handle).</summary>
    Waiting = 4,

    /// <summary>Completed, killed or taken over by a sequence: skipped until the slots are compacted.</summary>
    Ended = 8,
}

/// <summary>What a step reads of one playing tween or sequence.</summary>
internal struct PlayingSlot
{
    /// <summary>The tween playing, and in its <see cref="TweenState.Status"/> where the slot stands.</summary>
    public TweenState Tween;

    /// <summary>A sequence's seconds played.</summary>
    public double Elapsed;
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
            var status = s.Tween.Status;
            // most slots hold a sequence's tween under way with no delay left, and most passes check no owner
            if (status == (SlotStatus.Sequence | SlotStatus.Loaded) && !checkOwners && !OwnersMayBeGone)
            {
                s.Elapsed += dt;
                var ran = s.Tween.Advance(dt);
                if (ran >= 0)
                {
                    TweenEnded(world, i, ran);
                }
                continue;
            }
            if ((status & SlotStatus.Ended) != 0)
            {
                continue;
            }
            if ((checkOwners || OwnersMayBeGone) && _handles[i].Owner is { IsDestroyed: true })
            {
                _handles[i].Playable.Kill();
                continue;
            }
            var step = dt;
            if ((status & SlotStatus.Waiting) != 0)
            {
                ref var delay = ref _handles[i].Delay;
                step = Math.Max(0, dt - delay);
                delay = Math.Max(0, delay - dt);
                if (delay == 0)
                {
                    s.Tween.Status &= ~SlotStatus.Waiting;
                }
                if (step <= 0 && dt > 0)
                {
                    continue;
                }
            }
            if ((status & SlotStatus.Sequence) != 0)
            {
                s.Elapsed += step;
            }
            if ((status & SlotStatus.Loaded) != 0)
            {
                var left = s.Tween.Advance(step);
                if (left < 0)
                {
                    continue;
                }
                TweenEnded(world, i, left);
            }
            else if ((status & SlotStatus.Sequence) != 0)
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

    public bool IsLoaded(int slot) => (_slots[slot].Tween.Status & SlotStatus.Loaded) != 0;

    public void SetDelay(int slot, double seconds)
    {
        _handles[slot].Delay = seconds;
        ref var status = ref _slots[slot].Tween.Status;
        status = seconds != 0 ? status | SlotStatus.Waiting : status & ~SlotStatus.Waiting;
    }

    public void SetEase(int slot, Ease ease) => _slots[slot].Tween.Ease = ease;

    /// <summary>A sequence's running tween was killed: the sequence goes on with the next one.</summary>
    public void Unload(int slot) => _slots[slot].Tween.Status &= ~SlotStatus.Loaded;

    /// <summary>The playable in <paramref name="slot"/> leaves the tween step.</summary>
    public void Release(int slot)
    {
        ref var s = ref _slots[slot];
        var playable = _handles[slot].Playable;
        playable.LeaveSlot(ref s);
        playable.Slot = -1;
        s.Tween.Status = (s.Tween.Status | SlotStatus.Ended) & ~SlotStatus.Loaded;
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
            var slot = new PlayingSlot();
            if (p is Tween tween)
            {
                slot.Tween = tween.State;
                slot.Tween.Status = SlotStatus.Loaded;
            }
            else
            {
                // a sequence takes its first tween in its first step
                slot.Tween.Status = SlotStatus.Sequence;
            }
            if (p.Delay != 0)
            {
                slot.Tween.Status |= SlotStatus.Waiting;
            }
            _slots[_count] = slot;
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
        if ((_slots[slot].Tween.Status & SlotStatus.Sequence) != 0)
        {
            ((Sequence)playable).EndPlaying(ref _slots[slot]).Complete(world);
            PlaySequence(world, slot, left);
            return;
        }
        // one whose owner went during the pass is not completed; it is killed in the next
        if ((_slots[slot].Tween.Status & SlotStatus.Ended) == 0 && !playable.OwnerGone)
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
            if ((s.Tween.Status & SlotStatus.Loaded) == 0 && !sequence.LoadNext(ref s))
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
            if ((slots[i].Tween.Status & SlotStatus.Ended) != 0)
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
