using System.Runtime.CompilerServices;

namespace Vessmar.Synth.BinaryContent;

/// <summary>Receives the events of all tracks in merged order.</summary>
internal interface IMergeVisitor
{
    /// <summary>
    /// Event <paramref name="index"/> of track <paramref name="track"/>, at <paramref name="mergeTick"/>
    /// (the tick the order is by, a 32-bit running sum) and <paramref name="tick"/> (its true tick
    /// from the start of the piece).
    /// </summary>
    void Visit(int track, int index, uint mergeTick, ulong tick);
}

/// <summary>
/// Puts the stored events of all tracks in one order: by tick from the start of the track (the
/// running sum of delta times as a 32-bit number), ties by track, then by file order. Nothing is
/// copied or rewritten: the visitor sees each event once, in order.
/// </summary>
/// <remarks>
/// Like the track reader's loop, the merge's loops are compiled fully optimised on their first call
/// (and the visitor's step and the tournament's replay inlined into them): a game loads one note
/// file a play, so these loops would otherwise run as first-tier code, and the runtime would spend
/// memory profiling them and compiling them again only once the load is nearly over.
/// </remarks>
internal static class TrackMerge
{
    /// <summary>The key of a finished track.</summary>
    private const ulong Exhausted = ulong.MaxValue;

    public static void Merge<TVisitor>(BinaryContentTrack[] tracks, ref TVisitor visitor)
        where TVisitor : struct, IMergeVisitor
    {
        var stored = tracks.Select(track => track.Stored ?? new RawEventList()).ToArray();
        // A track's ticks wrap, and so leave its own order, only when it is longer than 2^32 ticks.
        if (stored.All(Fits32Bits))
        {
            TournamentMerge(stored, ref visitor);
        }
        else
        {
            SortMerge(stored, ref visitor);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Fits32Bits(RawEventList events)
    {
        ulong total = 0;
        for (var i = 0; i < events.Count; i++)
        {
            total += events[i].Delta;
        }

        return total <= uint.MaxValue;
    }

    /// <summary>
    /// Tracks in tick order through a tournament of their next events: taking one event replays
    /// only the matches on its track's path to the final, one comparison a level, without branches.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void TournamentMerge<TVisitor>(RawEventList[] events, ref TVisitor visitor)
        where TVisitor : struct, IMergeVisitor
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
            if (events[t].Count > 0)
            {
                winners[leaves + t] = Key(events[t][0].Delta, t);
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
        while (winner != Exhausted)
        {
            var t = (int)(uint)winner;
            var own = events[t];
            var tick = (uint)(winner >> 32);
            // Events of one tick in one track stay the winner: take them all at once.
            var n = next[t];
            ulong key;
            do
            {
                visitor.Visit(t, n, tick, tick);
                n++;
                if (n < own.Count)
                {
                    key = Key(tick + own[n].Delta, t);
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
    }

    /// <summary>Plays <paramref name="key"/> up from <paramref name="node"/>: each match keeps the loser and passes the winner on.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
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

    /// <summary>Any order of ticks: sorts (32-bit tick, arrival) keys, which keeps ties in arrival order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void SortMerge<TVisitor>(RawEventList[] events, ref TVisitor visitor)
        where TVisitor : struct, IMergeVisitor
    {
        var total = events.Sum(own => own.Count);
        var keys = new ulong[total];
        var arrived = new (int Track, int Index, ulong Tick)[total];
        var count = 0;
        for (var t = 0; t < events.Length; t++)
        {
            ulong tick = 0;
            for (var i = 0; i < events[t].Count; i++)
            {
                tick += events[t][i].Delta;
                arrived[count] = (t, i, tick);
                keys[count] = ((ulong)(uint)tick << 32) | (uint)count;
                count++;
            }
        }

        Array.Sort(keys);
        foreach (var key in keys)
        {
            var (track, index, tick) = arrived[(int)(uint)key];
            visitor.Visit(track, index, (uint)(key >> 32), tick);
        }
    }

    private static ulong Key(uint tick, int track) => ((ulong)tick << 32) | (uint)track;
}
