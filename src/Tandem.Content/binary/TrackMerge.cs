namespace Vessmar.Synth.BinaryContent;

/// <summary>
/// Puts the events of all tracks in one order: by tick (each event's sampleTime holds its tick
/// from the start of its track), ties by track, then by file order. This is the order of buckets
/// per tick filled track by track, without building the buckets.
/// </summary>
internal static class TrackMerge
{
    /// <summary>Merges tracks whose ticks already ascend, with a heap of the tracks' next events.</summary>
    public static void Merge(BinaryContentTrack[] tracks, BinaryContentEvent[] into)
    {
        var events = new BinaryContentEvent[tracks.Length][];
        var next = new int[tracks.Length];
        // The heap orders (tick of the next event, track) packed in one number. Unused places hold
        // the largest key, so a sift needs no check for a missing second child.
        var heap = new ulong[2 * tracks.Length + 2];
        Array.Fill(heap, ulong.MaxValue);
        var size = 0;
        for (var t = 0; t < tracks.Length; t++)
        {
            events[t] = tracks[t].midiEvents ?? [];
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
        while (size > 0)
        {
            var top = heap[0];
            var t = (int)(uint)top;
            var own = events[t];
            var tick = (uint)(top >> 32);
            // Events of the same tick in the same track stay on top: take them all at once.
            var n = next[t];
            do
            {
                into[at++] = own[n++];
            }
            while (n < own.Length && own[n].sampleTime == tick);

            next[t] = n;
            if (n < own.Length)
            {
                heap[0] = Key(own[n].sampleTime, t);
            }
            else
            {
                heap[0] = heap[--size];
                heap[size] = ulong.MaxValue;
            }

            SiftDown(heap, size, 0);
        }
    }

    /// <summary>Any order of ticks: sorts (tick, arrival) keys, which keeps ties in arrival order.</summary>
    public static void SortByTick(BinaryContentTrack[] tracks, BinaryContentEvent[] into)
    {
        var keys = new ulong[into.Length];
        var arrived = new BinaryContentEvent[into.Length];
        var n = 0;
        foreach (var track in tracks)
        {
            foreach (var midiEvent in track.midiEvents ?? [])
            {
                arrived[n] = midiEvent;
                keys[n] = ((ulong)midiEvent.sampleTime << 32) | (uint)n;
                n++;
            }
        }

        Array.Sort(keys);
        for (var i = 0; i < keys.Length; i++)
        {
            into[i] = arrived[(int)(uint)keys[i]];
        }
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
