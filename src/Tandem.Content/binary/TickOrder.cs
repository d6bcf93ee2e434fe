namespace Vessmar.Synth.BinaryContent;

/// <summary>
/// Sorts merge keys by merging the ascending runs already in them. Tracks arrive one after
/// another, each in tick order, so a file of k tracks costs about log2(k) passes; any other
/// input still sorts, only with more runs.
/// </summary>
internal static class TickOrder
{
    public static void Sort(ulong[] keys)
    {
        var runs = FindRuns(keys);
        if (runs.Count <= 2)
        {
            return;
        }

        var source = keys;
        var target = new ulong[keys.Length];
        while (runs.Count > 2)
        {
            var merged = new List<int>(runs.Count / 2 + 2) { 0 };
            for (var r = 0; r + 1 < runs.Count; r += 2)
            {
                var end = r + 2 < runs.Count ? runs[r + 2] : runs[r + 1];
                Merge(source, target, runs[r], runs[r + 1], end);
                merged.Add(end);
            }

            runs = merged;
            (source, target) = (target, source);
        }

        if (!ReferenceEquals(source, keys))
        {
            source.CopyTo(keys, 0);
        }
    }

    /// <summary>Run boundaries: 0, the start of each later run, then the length.</summary>
    private static List<int> FindRuns(ulong[] keys)
    {
        var runs = new List<int> { 0 };
        for (var i = 1; i < keys.Length; i++)
        {
            if (keys[i] < keys[i - 1])
            {
                runs.Add(i);
            }
        }

        runs.Add(keys.Length);
        return runs;
    }

    private static void Merge(ulong[] source, ulong[] target, int start, int middle, int end)
    {
        int left = start, right = middle, at = start;
        while (left < middle && right < end)
        {
            target[at++] = source[left] <= source[right] ? source[left++] : source[right++];
        }

        Array.Copy(source, left, target, at, middle - left);
        at += middle - left;
        Array.Copy(source, right, target, at, end - right);
    }
}
