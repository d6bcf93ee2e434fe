namespace Tandem.Game.Gameplay;

/// <summary>
/// The timing of a play's hits: each hit's offset from its note's arrival at the station (negative:
/// early), their mean and spread for the results, and the most recent ones for the hit-error meter.
/// </summary>
public sealed class HitTiming
{
    /// <summary>How many of the latest hits the meter shows.</summary>
    public const int RecentCount = 20;

    /// <summary>A mean further off than this, in milliseconds, is worth a calibration.</summary>
    public const int CalibrationHint = 20;

    private readonly float[] _recent = new float[RecentCount];
    private double _sum;
    private double _sumOfSquares;
    private int _next;

    /// <summary>Hits counted.</summary>
    public int Count { get; private set; }

    /// <summary>Mean offset in seconds (0 without hits).</summary>
    public double Mean => Count == 0 ? 0 : _sum / Count;

    /// <summary>Standard deviation of the offsets in seconds (0 with fewer than two hits).</summary>
    public double Spread => Count < 2 ? 0 : Math.Sqrt(Math.Max(0, _sumOfSquares / Count - Mean * Mean));

    /// <summary>The mean in whole milliseconds.</summary>
    public int MeanMs => (int)Math.Round(Mean * 1000, MidpointRounding.AwayFromZero);

    /// <summary>The spread in whole milliseconds.</summary>
    public int SpreadMs => (int)Math.Round(Spread * 1000, MidpointRounding.AwayFromZero);

    /// <summary>Whether the hits lean far enough one way that calibrating would help.</summary>
    public bool SuggestsCalibration => Count > 0 && Math.Abs(MeanMs) > CalibrationHint;

    /// <summary>Number of recent offsets kept (up to <see cref="RecentCount"/>).</summary>
    public int RecentKept => Math.Min(Count, RecentCount);

    /// <summary>The <paramref name="age"/>-th latest offset in seconds (0: the latest).</summary>
    public float Recent(int age)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(age, RecentKept);
        return _recent[(_next - 1 - age + RecentCount) % RecentCount];
    }

    /// <summary>Counts a hit <paramref name="offset"/> seconds from its note's arrival.</summary>
    public void Add(float offset)
    {
        Count++;
        _sum += offset;
        _sumOfSquares += (double)offset * offset;
        _recent[_next] = offset;
        _next = (_next + 1) % RecentCount;
    }
}
