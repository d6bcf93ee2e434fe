namespace Vessmar.Synth.BinaryContent;

/// <summary>
/// Puts the events of all tracks in one order: by tick from the start of the track (the running
/// sum of delta times as a 32-bit number), ties by track, then by file order; the order of buckets
/// per tick filled track by track, without building the buckets. Each event's sampleTime, its delta
/// time before, becomes its distance in ticks from the previous event of that order.
/// </summary>
internal static class TrackMerge
{
    /// <summary>Fills <paramref name="into"/> with every event in merged order; returns the sum of the new sampleTimes.</summary>
    public static ulong Merge(BinaryContentTrack[] tracks, BinaryContentEvent[] into)
    {
        var events = tracks.Select(track => track.midiEvents ?? []).ToArray();
        // A track's ticks wrap, and so leave its own order, only when it is longer than 2^32 ticks.
        return tracks.All(track => track.totalTime <= uint.MaxValue) ? HeapMerge(events, into) : SortMerge(events, into);
    }

    /// <summary>Tracks in tick order: a heap of each track's next event.</summary>
    private static ulong HeapMerge(BinaryContentEvent[][] events, BinaryContentEvent[] into)
    {
        // (tick of the next event, track) packed in one number; unused places hold the largest
        // key, so a sift needs no check for a missing second child.
        var heap = new ulong[2 * events.Length + 2];
        Array.Fill(heap, ulong.MaxValue);
        var next = new int[events.Length];
        var size = 0;
        for (var t = 0; t < events.Length; t++)
        {
            if (events[t].Length > 0)
            {
                heap[size++] = Key(events[t][0].sampleTime, t);
            }
        }

        for (var i = size / 2 - 1; i >= 0; i--)
        {
            SiftDown(heap, size, i);
        }

        var at = 0;
        ulong total = 0;
        uint previous = 0;
        while (size > 0)
        {
            var t = (int)(uint)heap[0];
            var own = events[t];
            var tick = (uint)(heap[0] >> 32);
            // Events of one tick in one track stay on top of the heap: take them all at once. An
            // event's sampleTime is still its delta until it is taken.
            var n = next[t];
            uint nextTick;
            do
            {
                var midiEvent = own[n++];
                midiEvent.sampleTime = tick - previous;
                total += midiEvent.sampleTime;
                previous = tick;
                into[at++] = midiEvent;
                nextTick = n < own.Length ? tick + own[n].sampleTime : 0;
            }
            while (n < own.Length && nextTick == tick);

            next[t] = n;
            if (n < own.Length)
            {
                heap[0] = Key(nextTick, t);
            }
            else
            {
                heap[0] = heap[--size];
                heap[size] = ulong.MaxValue;
            }

            SiftDown(heap, size, 0);
        }

        return total;
    }

    /// <summary>Any order of ticks: sorts (tick, arrival) keys, which keeps ties in arrival order.</summary>
    private static ulong SortMerge(BinaryContentEvent[][] events, BinaryContentEvent[] into)
    {
        var keys = new ulong[into.Length];
        var arrived = new BinaryContentEvent[into.Length];
        var count = 0;
        foreach (var own in events)
        {
            uint tick = 0;
            foreach (var midiEvent in own)
            {
                tick += midiEvent.sampleTime;
                arrived[count] = midiEvent;
                keys[count] = ((ulong)tick << 32) | (uint)count;
                count++;
            }
        }

        Array.Sort(keys);
        ulong total = 0;
        uint previous = 0;
        for (var i = 0; i < keys.Length; i++)
        {
            var tick = (uint)(keys[i] >> 32);
            var midiEvent = arrived[(int)(uint)keys[i]];
            midiEvent.sampleTime = tick - previous;
            total += midiEvent.sampleTime;
            previous = tick;
            into[i] = midiEvent;
        }

        return total;
    }

    private static ulong Key(uint tick, int track) => ((ulong)tick << 32) | (uint)track;

    private static void SiftDown(ulong[] heap, int size, int i)
    {
        var item = heap[i];
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= size)
            {
                break;
            }

            child += heap[child + 1] < heap[child] ? 1 : 0;
            if (heap[child] >= item)
            {
                break;
            }

            heap[i] = heap[child];
            i = child;
        }

        heap[i] = item;
    }
}
