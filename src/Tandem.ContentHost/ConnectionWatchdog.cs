using System.Collections.Concurrent;

namespace Tandem.ContentHost;

/// <summary>One timer for all connections: each second it ticks every open connection's watch.</summary>
internal sealed class ConnectionWatchdog : IDisposable
{
    private readonly ConcurrentDictionary<ConnectionWatch, byte> _watches = new();
    private readonly ITimer _timer;
    private readonly Lock _tickLock = new();

    public ConnectionWatchdog(TimeProvider time)
    {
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
            foreach (var watch in _watches.Keys)
            {
                watch.Tick();
            }
        }
    }
}
