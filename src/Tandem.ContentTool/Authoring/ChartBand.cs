namespace Tandem.ContentTool.Authoring;

/// <summary>
/// The pitch band that carries one difficulty in a chart file, and how sparse that difficulty is:
/// the least gap between its notes is a share of the bar plus some beats (at least a number of beats), and never
/// under a floor in seconds; a bar of one or two beats counts double, so that 2/4 reads like 4/4;
/// where the tune rests, only rhythm onsets of at least the given metric weight are charted (2: beats, 1: eighths).
/// </summary>
public sealed record ChartBand(
    string Name, int Lowest, int Highest, double BarShare, double ExtraBeats, double LeastBeats, double FloorSeconds, int RhythmMetric = 2)
{
    /// <summary>The five difficulties from the gentlest up, in the order the game numbers them.</summary>
    public static IReadOnlyList<ChartBand> All { get; } = new[]
    {
        new ChartBand("SuperEasy", 60, 64, 1.0, -0.5, 2.5, 1.1),
        new ChartBand("Easy", 72, 76, 0.5, -0.25, 1.5, 0.55),
        new ChartBand("Normal", 84, 88, 0, 0.95, 0, 0.3),
        new ChartBand("Advanced", 96, 102, 0, 0.5, 0, 0.18),
        new ChartBand("SuperHard", 120, 124, 0, 0.2, 0, 0.11, RhythmMetric: 1),
    };

    public bool Contains(int pitch) => pitch >= Lowest && pitch <= Highest;

    /// <summary>The least time between two chart notes of this band where a beat lasts the given time.</summary>
    public double MinimumGap(double beatLength, int beatsPerBar)
    {
        var bar = beatsPerBar < 3 ? 2 * beatsPerBar : beatsPerBar;
        var beats = Math.Max((BarShare * bar) + ExtraBeats, LeastBeats);
        return Math.Max(beats * beatLength, FloorSeconds);
    }
}
