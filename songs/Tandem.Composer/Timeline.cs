/*
 * Turns a plan into bars with absolute start ticks, so that the parts can share one grid. The
 * constructor does the layout in a single pass, and afterwards ChordAt and SecondsAt only read it.
 * Tempo changes affect seconds, never ticks.
 */
namespace Tandem.Composer;

/// <summary>One chord's stretch of time, with its root as a scale degree.</summary>
public sealed record ChordSlot(long Start, long Length, int Root);

/// <summary>One bar of a song as laid out on the tick grid.</summary>
public sealed record BarSlot(int Index, long Start, Section Section, int SectionIndex, int BarInSection, IReadOnlyList<ChordSlot> Chords)
{
    public bool IsLastOfSection => BarInSection == Section.Bars - 1;

    /// <summary>
    /// Picks the last chord that has started by the tick; a tick before the bar falls back to the
    /// first chord.
    /// </summary>
    public ChordSlot ChordAt(long tick) => Chords.LastOrDefault(c => c.Start <= tick) ?? Chords[0];
}

/// <summary>Lays a plan's sections out as bars on a fixed tick grid and tracks its tempo changes.</summary>
public sealed class Timeline
{
    public const int TicksPerQuarter = 480;

    public Timeline(SongPlan plan)
    {
        Plan = plan;
        var bars = new List<BarSlot>();
        var tempos = new List<(long Tick, double Bpm)> { (0, plan.Tempo) };
        long tick = 0;
        var barTicks = (long)plan.BeatsPerBar * TicksPerQuarter;
        for (var s = 0; s < plan.Sections.Count; s++)
        {
            var section = plan.Sections[s];
            // The first section's tempo is skipped because the list already holds the plan's tempo
            // at tick 0.
            if (section.Tempo is { } bpm && s > 0)
            {
                tempos.Add((tick, bpm));
            }

            for (var b = 0; b < section.Bars; b++)
            {
                var chords = new List<ChordSlot>();
                var chordTicks = barTicks / section.ChordsPerBar;
                for (var c = 0; c < section.ChordsPerBar; c++)
                {
                    // The cycle restarts with each section: at one chord per bar, bar 5 of a
                    // four-chord list takes index 1.
                    var root = section.Chords[((b * section.ChordsPerBar) + c) % section.Chords.Length];
                    chords.Add(new ChordSlot(tick + (c * chordTicks), chordTicks, root));
                }

                bars.Add(new BarSlot(bars.Count, tick, section, s, b, chords));
                tick += barTicks;
            }
        }

        Bars = bars;
        Tempos = tempos;
        EndTick = tick;
        BarTicks = barTicks;
    }

    public SongPlan Plan { get; }

    public IReadOnlyList<BarSlot> Bars { get; }

    public IReadOnlyList<(long Tick, double Bpm)> Tempos { get; }

    public long EndTick { get; }

    public long BarTicks { get; }

    /// <summary>
    /// Adds up each tempo's stretch as far as the tick. With 90 bpm up to tick 23040 and 118 after
    /// it, the first 48 beats give 32 seconds and later beats count at 118.
    /// </summary>
    public double SecondsAt(long tick)
    {
        double seconds = 0;
        for (var i = 0; i < Tempos.Count; i++)
        {
            var from = Tempos[i].Tick;
            var to = i + 1 < Tempos.Count ? Math.Min(Tempos[i + 1].Tick, tick) : tick;
            if (to <= from)
            {
                break;
            }

            seconds += (to - from) / (double)TicksPerQuarter * 60.0 / Tempos[i].Bpm;
        }

        return seconds;
    }
}
