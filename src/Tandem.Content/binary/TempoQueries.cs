using static Vessmar.Synth.BinaryContent.BinaryContentHelper;

namespace Vessmar.Synth.BinaryContent;

/// <summary>
/// Tempo questions about a read file, for tools. The note generator times a whole piece with the
/// first tempo in track order; <see cref="SecondsPerTick"/> gives that same figure.
/// </summary>
public static class TempoQueries
{
    /// <summary>Microseconds per quarter note when a file has no tempo event.</summary>
    public const uint DefaultTempo = 500000;

    /// <summary>The first tempo in track order, or <see cref="DefaultTempo"/>.</summary>
    public static uint FirstTempo(this BinaryContentFile file)
    {
        var tempos = file.getAllMidiEventsofType(MidiChannelEvent.None, MidiMetaEvent.Tempo, true);
        return tempos.Count > 0 ? (uint)tempos[0].Parameters[0]! : DefaultTempo;
    }

    /// <summary>Every tempo event as (tick from the start, microseconds per quarter note), by tick, ties in track order.</summary>
    public static IReadOnlyList<(ulong Tick, uint MicrosecondsPerQuarterNote)> TempoChanges(this BinaryContentFile file) =>
        file.getAllMidiEventsofType(MidiChannelEvent.None, MidiMetaEvent.Tempo, true)
            .Select(e => (e.deltaTimeFromStart, (uint)e.Parameters[0]!))
            .OrderBy(change => change.deltaTimeFromStart)
            .ToList();

    /// <summary>Seconds per tick as the note generator computes them, in 32-bit float arithmetic; 0 when undefined.</summary>
    public static float SecondsPerTick(this BinaryContentFile file)
    {
        var ticksPerQuarterNote = file.MidiHeader.deltaTicksPerQuarterNote;
        return ticksPerQuarterNote == 0 ? 0f : (file.FirstTempo() / 1000000f) / ticksPerQuarterNote;
    }
}
