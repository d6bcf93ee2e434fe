namespace Tandem.Game.Calibration;

/// <summary>
/// The offset that calibration finds from the player's taps: the median of the taps' offsets from their
/// nearest click, leaving out taps farther than <see cref="MaxDistance"/> from every click.
/// </summary>
public sealed record CalibrationResult(int OffsetMs, int Counted, int Ignored)
{
    /// <summary>A tap farther than this from every click, in seconds, is not counted.</summary>
    public const double MaxDistance = 0.150;

    /// <summary>Fewer counted taps than this give no result.</summary>
    public const int MinCounted = 8;

    /// <summary>Whether enough taps counted for the offset to mean something.</summary>
    public bool IsUsable => Counted >= MinCounted;

    /// <summary>The offset of a tap at <paramref name="tap"/> from the nearest of <paramref name="clicks"/>, or
    /// null when every click is farther than <see cref="MaxDistance"/>.</summary>
    public static double? OffsetOf(double tap, IReadOnlyList<double> clicks)
    {
        double? best = null;
        foreach (var click in clicks)
        {
            var offset = tap - click;
            if (Math.Abs(offset) <= MaxDistance && (best is null || Math.Abs(offset) < Math.Abs(best.Value)))
            {
                best = offset;
            }
        }
        return best;
    }

    /// <summary>The result of <paramref name="taps"/> (times on the click track's clock) against <paramref name="clicks"/>.</summary>
    public static CalibrationResult From(IReadOnlyList<double> taps, IReadOnlyList<double> clicks)
    {
        var offsets = new List<double>(taps.Count);
        foreach (var tap in taps)
        {
            if (OffsetOf(tap, clicks) is { } offset)
            {
                offsets.Add(offset);
            }
        }
        var ignored = taps.Count - offsets.Count;
        if (offsets.Count == 0)
        {
            return new CalibrationResult(0, 0, ignored);
        }
        offsets.Sort();
        var mid = offsets.Count / 2;
        var median = offsets.Count % 2 == 1 ? offsets[mid] : (offsets[mid - 1] + offsets[mid]) / 2;
        var ms = (int)Math.Round(median * 1000, MidpointRounding.AwayFromZero);
        // within the counting distance, so always within the preference's range
        return new CalibrationResult(ms, offsets.Count, ignored);
    }
}
