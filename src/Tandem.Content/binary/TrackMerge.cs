namespace Vessmar.Synth.BinaryContent;

/// <summary>
/// Puts the events of all tracks in one order: by tick from the start of the track (the running
/// sum of delta times as a 32-bit number), ties by track, then by file order; the order of buckets
/// per tick filled track by track, without building the buckets. Each event's sampleTime, its delta
/// time before, becomes its distance in ticks from the previous event of that order.
/// </summary>
internal static class TrackMerge
{
    /// <summary>The key of a finished track.</summary>
    private const ulong Exhausted = ulong.MaxValue;

    /// <summary>Fills <paramref name="into"/> with every event in merged order; returns the sum of the new sampleTimes.</summary>
    public static ulong Merge(BinaryContentTrack[] tracks, BinaryContentEvent[] into)
    {
        var events = tracks.Select(track => track.midiEvents ?? []).ToArray();
        // A track's ticks wrap, and so leave its own order, only when it is longer than 2^32 ticks.
        return tracks.All(track => track.totalTime <= uint.MaxValue) ? TournamentMerge(events, into) : SortMerge(events, into);
    }

    /// <summary>
    /// Tracks in tick order through a tournament of their next events: taking one event replays
    /// only the matches on its track's path to the final, one comparison a level, without branches.
    /// </summary>
    private static ulong TournamentMerge(BinaryContentEvent[][] events, BinaryContentEvent[] into)
    {
        var leaves = 1;
        while (leaves < events.Length)
        {
            leaves *= 2;
        }

        // Keys pack (tick of the next event, track); a finished track holds the largest key, which
        // no event reaches since a track number fits in the low half.
        var losers = new ulong[leaves];
        var winners = new ulong[2 * leaves];
        Array.Fill(winners, Exhausted);
        for (var t = 0; t < events.Length; t++)
        {
            if (events[t].Length > 0)
            {
                winners[leaves + t] = Key(events[t][0].sampleTime, t);
            }
        }

        for (var node = leaves - 1; node > 0; node--)
        {
            var left = winners[2 * node];
            var right = winners[2 * node + 1];
            winners[node] = Math.Min(left, right);
            losers[node] = Math.Max(left, right);
        }

        var next = new int[events.Length];
        var winner = winners[1];
        var at = 0;
        ulong total = 0;
        uint previous = 0;
        while (winner != Exhausted)
        {
            var t = (int)(uint)winner;
            var own = events[t];
            var tick = (uint)(winner >> 32);
            // Events of one tick in one track stay the winner: take them all at once. An event's
            // sampleTime is still its delta until it is taken.
            var n = next[t];
            var key = Exhausted;
            do
            {
                var midiEvent = own[n++];
                midiEvent.sampleTime = tick - previous;
                total += midiEvent.sampleTime;
                previous = tick;
                into[at++] = midiEvent;
                if (n < own.Length)
                {
                    key = Key(tick + own[n].sampleTime, t);
                }
                else
                {
                    key = Exhausted;
                    break;
                }
            }
            while ((uint)(key >> 32) == tick);

            next[t] = n;
            winner = Replay(losers, (t + leaves) >> 1, key);
        }

        return total;
    }

    /// <summary>Plays <paramref name="key"/> up from <paramref name="node"/>: each match keeps the loser and passes the winner on.</summary>
    private static ulong Replay(ulong[] losers, int node, ulong key)
    {
        for (; node > 0; node >>= 1)
        {
            var stored = losers[node];
            // All ones when the stored key wins, else zero.
            var storedWins = 0UL - (stored < key ? 1UL : 0UL);
            var smaller = key ^ ((key ^ stored) & storedWins);
            losers[node] = key ^ stored ^ smaller;
            key = smaller;
        }

        return key;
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
}
