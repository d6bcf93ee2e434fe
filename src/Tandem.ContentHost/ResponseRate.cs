namespace Tandem.ContentHost;

/// <summary>
/// The minimum data rate of a response body, judged over a sliding window rather than per write:
/// after a grace period, the bytes the client took in the last window must average at least the
/// minimum rate. A client that reads slowly but steadily keeps its download whatever its length;
/// one that stops reading loses it a window after the grace.
/// </summary>
internal sealed class ResponseRate
{
    private readonly long _minBytesPerSecond;
    private readonly int _graceSeconds;
    private readonly long[] _totals;
    private int _seconds;

    public ResponseRate(long minBytesPerSecond, int graceSeconds, int windowSeconds)
    {
        _minBytesPerSecond = minBytesPerSecond;
        _graceSeconds = graceSeconds;
        _totals = new long[windowSeconds + 1];
    }

    private int WindowSeconds => _totals.Length - 1;

    /// <summary>Starts a new body: nothing sent yet.</summary>
    public void Restart()
    {
        _seconds = 0;
        _totals[0] = 0;
    }

    /// <summary>
    /// Records, one second after the previous call (or <see cref="Restart"/>), how many bytes of the
    /// body have gone out in all. False when the rate over the last window is under the minimum.
    /// </summary>
    public bool Sample(long totalSent)
    {
        _seconds++;
        _totals[_seconds % _totals.Length] = totalSent;
        if (_seconds < _graceSeconds)
        {
            return true;
        }
        var span = Math.Min(_seconds, WindowSeconds);
        var before = _totals[(_seconds - span) % _totals.Length];
        return totalSent - before >= _minBytesPerSecond * span;
    }
}
