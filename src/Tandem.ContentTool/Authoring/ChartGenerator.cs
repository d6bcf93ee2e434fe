namespace Tandem.ContentTool.Authoring;

/// <summary>
/// Derives the five difficulties of a chart from a piece of music. Each difficulty keeps the strongest moments
/// that its spacing allows, turns long melody notes into holds, and picks sides and pitches inside its band.
/// </summary>
public static class ChartGenerator
{
    /// <summary>
    /// The play drops every note due before about twice its figure's travel time less 0.1 s, and a chart does
    /// not know which figure it will be played on (travel times run up to about 2.3 s, so up to about 4.5 s are
    /// lost): nothing is charted before this moment.
    /// </summary>
    public const double FirstNoteTime = 5.0;

    /// <summary>The shortest hold; a note held less than this plays as a tap.</summary>
    public const double HoldMinimum = 0.5;

    /// <summary>A melody note becomes a hold only if it also lasts this many beats, so quick songs keep their taps.</summary>
    public const double HoldBeats = 1.75;

    /// <summary>Time kept free after a hold ends, so the hand can let go before the next note.</summary>
    public const double ReleaseGap = 0.25;

    public static IReadOnlyList<ChartLane> Generate(MusicPiece piece, int seed = 0)
    {
        var candidates = CandidateFinder.Find(piece);
        var melodyPitches = candidates.Where(c => c.MelodyPitch.HasValue).Select(c => c.MelodyPitch!.Value).ToList();
        var low = melodyPitches.Count > 0 ? melodyPitches.Min() : 60;
        var high = melodyPitches.Count > 0 ? melodyPitches.Max() : 72;
        var lanes = new List<ChartLane>();
        foreach (var band in ChartBand.All)
        {
            var random = new Random(seed + band.Lowest);
            var chosen = Select(piece, candidates, band);
            var lengths = HoldLengths(piece, chosen);
            var sides = SideChooser.Choose(chosen, lengths.Select(l => l > 0).ToList(), random);
            var notes = new List<ChartNote>(chosen.Count);
            for (var i = 0; i < chosen.Count; i++)
            {
                var height = chosen[i].MelodyPitch is { } p && high > low ? (p - low) / (double)(high - low) : 0.5;
                notes.Add(new ChartNote(chosen[i].Time, lengths[i], PitchFor(band, sides[i], height)));
            }

            lanes.Add(new ChartLane(band, notes));
        }

        return lanes;
    }

    private static List<ChartCandidate> Select(MusicPiece piece, IReadOnlyList<ChartCandidate> candidates, ChartBand band)
    {
        var last = piece.End - 0.2;
        var taken = new List<double>();
        var chosen = new List<ChartCandidate>();
        foreach (var candidate in candidates.OrderByDescending(c => c.Strength).ThenBy(c => c.Time))
        {
            if (candidate.Time < FirstNoteTime || candidate.Time > last || (candidate.MelodyPitch is null && candidate.Metric < band.RhythmMetric))
            {
                continue;
            }

            var gap = band.MinimumGap(piece.BeatLengthAt(candidate.Time), piece.BeatsPerBar);
            var index = taken.BinarySearch(candidate.Time);
            index = index < 0 ? ~index : index;
            var clashBefore = index > 0 && candidate.Time - taken[index - 1] < gap - 1e-6;
            var clashAfter = index < taken.Count && taken[index] - candidate.Time < gap - 1e-6;
            if (clashBefore || clashAfter)
            {
                continue;
            }

            taken.Insert(index, candidate.Time);
            chosen.Add(candidate);
        }

        return chosen.OrderBy(c => c.Time).ToList();
    }

    /// <summary>A hold follows the melody note to its end, but always ends in time to let go before the next note.</summary>
    private static double[] HoldLengths(MusicPiece piece, List<ChartCandidate> chosen)
    {
        var lengths = new double[chosen.Count];
        for (var i = 0; i < chosen.Count; i++)
        {
            var note = chosen[i];
            if (note.MelodyPitch is null || note.Sounding < Math.Max(HoldMinimum, HoldBeats * piece.BeatLengthAt(note.Time)))
            {
                continue;
            }

            var next = i + 1 < chosen.Count ? chosen[i + 1].Time : piece.End;
            var length = Math.Min(note.Sounding, next - note.Time - ReleaseGap);
            lengths[i] = length >= HoldMinimum ? Math.Round(length, 3) : 0;
        }

        return lengths;
    }

    /// <summary>The pitch of the wanted parity nearest to the note's relative height in the band.</summary>
    private static int PitchFor(ChartBand band, bool red, double height)
    {
        var target = band.Lowest + (height * (band.Highest - band.Lowest));
        return Enumerable.Range(band.Lowest, band.Highest - band.Lowest + 1)
            .Where(p => (p % 2 != 0) == red)
            .OrderBy(p => Math.Abs(p - target))
            .First();
    }
}
