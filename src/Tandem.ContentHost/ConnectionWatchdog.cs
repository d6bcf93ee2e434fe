using System.Collections.Concurrent;

namespace Tandem.ContentHost;

/// <summary>One timer for all connections: each second it ticks every open connection's watch.</summary>
internal sealed class ConnectionWatchdog : IDisposable
{
    private readonly ConcurrentDictionary<ConnectionWatch, byte> _watches = new();
    private readonly ITimer _timer;
    private readonly Lock _tickLock = new();
    private readonly Func<bool> _full;

    /// <param name="time">The clock the ticks go by.</param>
    /// <param name="full">Whether the host has no room left, asked once a tick.</param>
    public ConnectionWatchdog(TimeProvider time, Func<bool> full)
    {
        _full = full;
        _timer = time.CreateTimer(_ => Tick(), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
    }

    public ConnectionWatch Watch(Action abort)
    {
        var watch = new ConnectionWatch(abort);
        _watches[watch] = 0;
        return watch;
    }

    public void Forget(ConnectionWatch watch) => _watches.TryRemove(watch, out _);

    public void Dispose() => _timer.Dispose();

    private void Tick()
    {
        // A tick that overruns the next keeps them in order rather than overlapping.
        lock (_tickLock)
        {
            var full = _full();
            foreach (var watch in _watches.Keys)
            {
                watch.Tick(full);
            }
        }
    }
}
