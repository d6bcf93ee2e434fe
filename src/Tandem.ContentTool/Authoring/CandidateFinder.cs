namespace Tandem.ContentTool.Authoring;

/// <summary>Collects the moments of a piece that a chart can follow and scores how strongly each is felt.</summary>
public static class CandidateFinder
{
    private const double Together = 0.02;
    private static readonly HashSet<int> AccentDrums = new() { 35, 36, 37, 38, 39, 40 };

    public static IReadOnlyList<ChartCandidate> Find(MusicPiece piece)
    {
        var melody = MelodyFinder.Find(piece);
        var melodyTrack = melody.Count > 0 ? melody[0].Track : -1;
        var others = piece.Notes.Where(n => n.IsDrum || n.Track != melodyTrack).ToList();
        var candidates = new List<ChartCandidate>();

        for (var i = 0; i < melody.Count; i++)
        {
            var note = melody[i];
            var next = i + 1 < melody.Count ? melody[i + 1].Time : double.MaxValue;
            var sounding = Math.Min(note.End, next) - note.Time;
            var metric = piece.MetricWeight(note.Time);
            var strength = metric + (note.Velocity / 127.0) + 1.0 + Accent(others, note.Time) + (sounding >= 0.5 ? 0.5 : 0);
            candidates.Add(new ChartCandidate(note.Time, strength, metric, note.Pitch, sounding));
        }

        // Rhythm onsets fill the stretches where the tune rests, never the inside of a held melody note.
        foreach (var group in GroupOnsets(others))
        {
            var busy = melody.Any(m => Math.Abs(m.Time - group) < 0.06 || (m.Time < group && m.End > group + 0.03));
            var metric = piece.MetricWeight(group);
            if (busy || metric == 0)
            {
                continue;
            }

            candidates.Add(new ChartCandidate(group, metric + Accent(others, group), metric, null, 0));
        }

        return candidates.OrderBy(c => c.Time).ToList();
    }

    private static IEnumerable<double> GroupOnsets(List<MusicNote> notes)
    {
        var last = double.NegativeInfinity;
        foreach (var time in notes.Select(n => n.Time).OrderBy(t => t))
        {
            if (time - last > Together)
            {
                yield return time;
                last = time;
            }
        }
    }

    /// <summary>Kick and snare weigh most; any other onset at the same moment adds a little.</summary>
    private static double Accent(List<MusicNote> others, double time)
    {
        var accent = 0.0;
        foreach (var note in others)
        {
            if (Math.Abs(note.Time - time) <= Together)
            {
                accent += note.IsDrum && AccentDrums.Contains(note.Pitch) ? 0.8 : 0.15;
            }
        }

        return Math.Min(accent, 1.5);
    }
}
