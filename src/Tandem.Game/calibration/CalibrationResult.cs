using Tandem.Game.Songs;

namespace Tandem.Game.Calibration;

/// <summary>
/// The offset that calibration finds from the player's taps: the median of the taps' offsets from their
/// nearest click, leaving out taps more than <see cref="MaxEarly"/> before or <see cref="MaxLate"/> after
/// every click.
/// </summary>
public sealed record CalibrationResult(int OffsetMs, int Counted, int Ignored)
{
    /// <summary>A tap more than this before every click, in seconds, is not counted.</summary>
    public const double MaxEarly = 0.150;

    /// <summary>
    /// A tap more than this after every click, in seconds, is not counted: somewhat beyond the latest audio
    /// offset, since sound that comes late (wireless headphones) is what calibration is for, and taps scatter
    /// about the offset a player needs. Early and late together stay under the clicks' spacing, so a tap is
    /// never near two clicks.
    /// </summary>
    public const double MaxLate = 0.300;

    /// <summary>Fewer counted taps than this give no result.</summary>
    public const int MinCounted = 8;

    /// <summary>Whether enough taps counted for the offset to mean something.</summary>
    public bool IsUsable => Counted >= MinCounted;

    /// <summary>The offset of a tap at <paramref name="tap"/> from the nearest of <paramref name="clicks"/>, or
    /// null when no click is within <see cref="MaxEarly"/> after or <see cref="MaxLate"/> before it.</summary>
    public static double? OffsetOf(double tap, IReadOnlyList<double> clicks)
    {
        double? best = null;
        foreach (var click in clicks)
        {
            var offset = tap - click;
            if (offset >= -MaxEarly && offset <= MaxLate && (best is null || Math.Abs(offset) < Math.Abs(best.Value)))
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
        // later than the preference goes: its latest is the most a play can make up
        ms = Math.Clamp(ms, GameStore.MinAudioOffset, GameStore.MaxAudioOffset);
        return new CalibrationResult(ms, offsets.Count, ignored);
    }
}
