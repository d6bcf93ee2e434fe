/*
 * Admits connections by compare-and-swap rather than a lock; each true from TryEnter must be
 * paired with one Exit.
 */
namespace Tandem.ContentHost;

/// <summary>Counts open connections against the most the host takes at once.</summary>
internal sealed class ConnectionGate
{
    private int _open;
    private volatile int _capacity;

    public ConnectionGate(int capacity)
    {
        _capacity = capacity;
    }

    public int Capacity
    {
        get => _capacity;
        set => _capacity = value;
    }

    public int Open => Volatile.Read(ref _open);

    public bool TryEnter()
    {
        var open = Volatile.Read(ref _open);
        // Capacity is reread on every pass; lowering it below the open count only blocks new
        // entries.
        while (open < Capacity)
        {
            var seen = Interlocked.CompareExchange(ref _open, open + 1, open);
            if (seen == open)
            {
                return true;
            }
            // Another thread changed the count first, so retry from the value it left.
            open = seen;
        }
        return false;
    }

    public void Exit() => Interlocked.Decrement(ref _open);
}
