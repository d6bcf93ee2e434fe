namespace Tandem.ContentTool.Authoring;

/// <summary>
/// A piece of music reduced to what charting needs: its notes in true seconds, its beat times and metre,
/// and the names of its tracks.
/// </summary>
public sealed class MusicPiece
{
    private readonly double[] _beats;

    public MusicPiece(IEnumerable<MusicNote> notes, IEnumerable<double> beatTimes, int beatsPerBar, IReadOnlyDictionary<int, string>? trackNames = null)
    {
        Notes = notes.OrderBy(n => n.Time).ThenBy(n => n.Pitch).ToList();
        _beats = beatTimes.OrderBy(t => t).ToArray();
        if (_beats.Length < 2)
        {
            throw new ArgumentException("A piece needs at least two beats.", nameof(beatTimes));
        }

        BeatsPerBar = Math.Max(1, beatsPerBar);
        TrackNames = trackNames ?? new Dictionary<int, string>();
        End = Notes.Count == 0 ? 0 : Notes.Max(n => n.End);
    }

    public IReadOnlyList<MusicNote> Notes { get; }

    public IReadOnlyList<double> BeatTimes => _beats;

    public int BeatsPerBar { get; }

    public IReadOnlyDictionary<int, string> TrackNames { get; }

    /// <summary>When the last note stops sounding.</summary>
    public double End { get; }

    /// <summary>A piece at one steady tempo, with beats laid out to cover every note.</summary>
    public static MusicPiece AtTempo(double beatsPerMinute, int beatsPerBar, IEnumerable<MusicNote> notes, IReadOnlyDictionary<int, string>? trackNames = null)
    {
        var list = notes.ToList();
        var beat = 60.0 / beatsPerMinute;
        var end = list.Count == 0 ? beat : list.Max(n => n.End);
        var count = (int)Math.Ceiling(end / beat) + 2;
        return new MusicPiece(list, Enumerable.Range(0, count).Select(i => i * beat), beatsPerBar, trackNames);
    }

    /// <summary>Length of the beat in which the moment lies (the last beat's length past the end).</summary>
    public double BeatLengthAt(double time)
    {
        var i = BeatIndexAt(time);
        var next = Math.Min(i + 1, _beats.Length - 1);
        return next == i ? _beats[i] - _beats[i - 1] : _beats[next] - _beats[i];
    }

    /// <summary>
    /// How strong a moment is in the metre: 4 on a bar line, 3 mid-bar in an even metre, 2 on a beat,
    /// 1 on an off-beat eighth, 0 elsewhere.
    /// </summary>
    public int MetricWeight(double time)
    {
        var i = BeatIndexAt(time);
        var length = BeatLengthAt(time);
        var phase = (time - _beats[i]) / length;
        const double tolerance = 0.06;
        if (phase > 1 - tolerance)
        {
            i++;
            phase = 0;
        }

        if (phase < tolerance)
        {
            var inBar = i % BeatsPerBar;
            if (inBar == 0)
            {
                return 4;
            }

            return BeatsPerBar % 2 == 0 && inBar == BeatsPerBar / 2 ? 3 : 2;
        }

        return Math.Abs(phase - 0.5) < tolerance ? 1 : 0;
    }

    private int BeatIndexAt(double time)
    {
        var index = Array.BinarySearch(_beats, time);
        if (index < 0)
        {
            index = ~index - 1;
        }

        return Math.Clamp(index, 0, _beats.Length - 1);
    }
}
