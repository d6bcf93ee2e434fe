/*
 * Keeps a list of tempo changes, each with the seconds already elapsed when it takes effect. The
 * constructor adds these up once in tick order, so Seconds only has to find the change in force
 * and add the time since then.
 */
namespace Tandem.ContentTool.Authoring;

/// <summary>Converts ticks to true seconds through every tempo change of a piece.</summary>
public sealed class TempoMap
{
    private const int DefaultMicrosecondsPerQuarter = 500_000;
    private readonly (long Tick, int Mpqn, double Seconds)[] _changes;
    private readonly int _ticksPerQuarter;

    public TempoMap(int ticksPerQuarter, IEnumerable<(long Tick, int MicrosecondsPerQuarter)> tempos)
    {
        if (ticksPerQuarter <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(ticksPerQuarter), "ticks per quarter note must be positive");
        }

        _ticksPerQuarter = ticksPerQuarter;
        var changes = new List<(long, int, double)>();
        long lastTick = 0;
        var lastMpqn = DefaultMicrosecondsPerQuarter;
        double seconds = 0;
        foreach (var (tick, mpqn) in tempos.Where(t => t.MicrosecondsPerQuarter > 0).OrderBy(t => t.Tick))
        {
            // The stretch before a change runs at the old tempo. With 480 ticks per quarter and a
            // change to 250,000 at tick 960, that change starts at 1.0 s and tick 1440 falls at
            // 1.25 s.
            seconds += Span(tick - lastTick, lastMpqn);
            changes.Add((tick, mpqn, seconds));
            (lastTick, lastMpqn) = (tick, mpqn);
        }

        // Guarantees an entry for the opening ticks; the sums above already counted that stretch
        // at the default tempo.
        if (changes.Count == 0 || changes[0].Item1 > 0)
        {
            changes.Insert(0, (0, DefaultMicrosecondsPerQuarter, 0));
        }

        _changes = changes.ToArray();
    }

    public int TicksPerQuarter => _ticksPerQuarter;

    public double Seconds(long tick)
    {
        // Searching from the end lets the later of two changes on one tick win.
        var i = _changes.Length - 1;
        while (i > 0 && _changes[i].Tick > tick)
        {
            i--;
        }

        return _changes[i].Seconds + Span(tick - _changes[i].Tick, _changes[i].Mpqn);
    }

    private double Span(long ticks, int mpqn) => ticks * (mpqn / 1_000_000.0) / _ticksPerQuarter;
}
