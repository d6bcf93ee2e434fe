namespace Tandem.ContentHost;

/// <summary>
/// One connection's phase as the watchdog sees it. The connection moves it along; the watchdog
/// samples it once a second and cuts the connection off when a phase has lasted too long, or a
/// body goes out too slowly. The cause is kept for the connection's log line.
/// </summary>
internal sealed class ConnectionWatch
{
    private const int PhaseBits = 3;

    private readonly Action _abort;
    private long _state; // a version counter above the phase, so the watchdog sees every change
    private long _sent;
    private long _seenState = -1;
    private int _seconds;
    private ResponseRate? _rate;
    private volatile string? _cutReason;

    public ConnectionWatch(Action abort)
    {
        _abort = abort;
        Enter(WatchPhase.AwaitingFirstRequest);
    }

    /// <summary>Why the watchdog cut the connection off; null while it has not.</summary>
    public string? CutReason => _cutReason;

    /// <summary>Called by the connection only.</summary>
    public void Enter(WatchPhase phase)
    {
        if (phase == WatchPhase.SendingBody)
        {
            Volatile.Write(ref _sent, 0);
        }
        var version = (_state >> PhaseBits) + 1;
        Volatile.Write(ref _state, (version << PhaseBits) | (long)phase);
    }

    public WatchPhase Phase => (WatchPhase)(Volatile.Read(ref _state) & ((1 << PhaseBits) - 1));

    /// <summary>Called by the connection as pieces of a body go out.</summary>
    public void Sent(long bytes) => Interlocked.Add(ref _sent, bytes);

    /// <summary>Called by the watchdog once a second; <paramref name="full"/> when the host has no room left.</summary>
    public void Tick(bool full = false)
    {
        var state = Volatile.Read(ref _state);
        var phase = (WatchPhase)(state & ((1 << PhaseBits) - 1));
        if (state != _seenState)
        {
            _seenState = state;
            _seconds = 0;
            if (phase == WatchPhase.SendingBody)
            {
                _rate ??= new ResponseRate(HostLimits.MinBytesPerSecond, HostLimits.RateGraceSeconds, HostLimits.RateWindowSeconds);
                _rate.Restart();
            }
        }
        _seconds++;
        var head = full ? HostLimits.FullTimeoutSeconds : HostLimits.HeadTimeoutSeconds;
        var idle = full ? HostLimits.FullTimeoutSeconds : HostLimits.IdleTimeoutSeconds;
        var why = full ? " while the host was full" : "";
        switch (phase)
        {
            case WatchPhase.AwaitingFirstRequest when _seconds >= head:
                Cut($"no request within {head} s{why}");
                break;
            case WatchPhase.ReadingHead when _seconds >= head:
                Cut($"request head not complete within {head} s{why}");
                break;
            case WatchPhase.Idle when _seconds >= idle:
                _abort(); // an ordinary end of a kept-alive connection, not a refusal
                break;
            case WatchPhase.SendingBody:
                var sent = Volatile.Read(ref _sent);
                // A count read as the next answer began belongs to that answer, not this one.
                if (Volatile.Read(ref _state) == state && !_rate!.Sample(sent))
                {
                    Cut($"the client took under {HostLimits.MinBytesPerSecond} B/s over {HostLimits.RateWindowSeconds} s");
                }
                break;
        }
    }

    private void Cut(string reason)
    {
        if (_cutReason is null)
        {
            _cutReason = reason;
            _abort();
        }
    }
}
