namespace Tandem.Engine.Timing;

/// <summary>
/// Estimates where a playing stream is from the device's coarse updates, each a position and the
/// time (on the caller's fine clock) at which the device reached it. A device plays in real time, so
/// the estimate is that time plus an offset taken from the recent updates; the updates reach us late
/// by a varying amount and never early, so the offset is the mean of the few least late ones of the
/// last <see cref="Window"/> seconds, which stays put where the latest update alone wanders by
/// milliseconds. An update that disagrees by more than <see cref="JumpTolerance"/> is a lone straggler
/// unless the next one agrees with it: then the stream really jumped and the history starts over.
/// The estimate never goes back until <see cref="Reset"/>. Nothing is allocated after construction.
/// </summary>
public sealed class StreamPositionEstimator
{
    private const int LeastLateCount = 4;

    private readonly double[] _times;
    private readonly double[] _offsets;
    private int _start;
    private int _count;
    private double _offset;
    private double _lastPosition;
    private double _reported = double.NegativeInfinity;
    private bool _hasCandidate;
    private double _candidateTime;
    private double _candidateOffset;

    /// <summary>Keeps up to <paramref name="capacity"/> updates of the last <paramref name="window"/> seconds.</summary>
    public StreamPositionEstimator(double window = 2.0, int capacity = 512)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(window);
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, LeastLateCount);
        Window = window;
        _times = new double[capacity];
        _offsets = new double[capacity];
    }

    /// <summary>Seconds of updates the offset is taken from.</summary>
    public double Window { get; }

    /// <summary>How far, in seconds, an update may stray from the estimate before it counts as a jump.</summary>
    public double JumpTolerance { get; set; } = 0.010;

    /// <summary>How far, in seconds, the estimate may run ahead of the latest update when updates stop coming.</summary>
    public double MaxLead { get; set; } = 0.1;

    /// <summary>Whether any update has arrived since the last reset.</summary>
    public bool HasEstimate => _count > 0;

    /// <summary>Forgets every update, e.g. when the stream is started, stopped or moved.</summary>
    public void Reset()
    {
        _start = 0;
        _count = 0;
        _hasCandidate = false;
        _reported = double.NegativeInfinity;
    }

    /// <summary>The device reached <paramref name="position"/> at <paramref name="time"/>.</summary>
    public void AddUpdate(double position, double time)
    {
        var offset = position - time;
        _lastPosition = position;
        if (_count == 0 || Math.Abs(offset - _offset) <= JumpTolerance)
        {
            _hasCandidate = false;
            Append(time, offset);
        }
        else if (_hasCandidate && Math.Abs(offset - _candidateOffset) <= JumpTolerance)
        {
            _hasCandidate = false;
            _start = 0;
            _count = 0;
            Append(_candidateTime, _candidateOffset);
            Append(time, offset);
        }
        else
        {
            _hasCandidate = true;
            _candidateTime = time;
            _candidateOffset = offset;
            return;
        }
        _offset = MeanOfLeastLate();
    }

    /// <summary>The position at <paramref name="now"/>; 0 before the first update.</summary>
    public double PositionAt(double now)
    {
        if (_count == 0)
        {
            return 0;
        }
        var estimate = Math.Min(now + _offset, _lastPosition + MaxLead);
        _reported = Math.Max(_reported, estimate);
        return _reported;
    }

    private void Append(double time, double offset)
    {
        var capacity = _times.Length;
        if (_count == capacity)
        {
            _start = (_start + 1) % capacity;
            _count--;
        }
        var end = (_start + _count) % capacity;
        _times[end] = time;
        _offsets[end] = offset;
        _count++;
        while (_count > 1 && _times[_start] < time - Window)
        {
            _start = (_start + 1) % capacity;
            _count--;
        }
    }

    // the largest offsets belong to the updates that arrived least late
    private double MeanOfLeastLate()
    {
        Span<double> top = stackalloc double[LeastLateCount];
        var kept = 0;
        for (var i = 0; i < _count; i++)
        {
            var offset = _offsets[(_start + i) % _times.Length];
            int at;
            if (kept < LeastLateCount)
            {
                at = kept++;
            }
            else if (offset > top[LeastLateCount - 1])
            {
                at = LeastLateCount - 1;
            }
            else
            {
                continue;
            }
            // insert into the descending list of the largest so far
            while (at > 0 && top[at - 1] < offset)
            {
                top[at] = top[at - 1];
                at--;
            }
            top[at] = offset;
        }
        double sum = 0;
        for (var i = 0; i < kept; i++)
        {
            sum += top[i];
        }
        return sum / kept;
    }
}
