using static Vessmar.Synth.BinaryContent.BinaryContentHelper;

namespace Vessmar.Synth.BinaryContent;

/// <summary>
/// Tempo questions about a read file, for tools. The note generator times a whole piece with the
/// first tempo in track order; <see cref="SecondsPerTick(BinaryContentFile)"/> gives that same figure.
/// </summary>
public static class TempoQueries
{
    /// <summary>Microseconds per quarter note when a file has no tempo event.</summary>
    public const uint DefaultTempo = 500000;

    /// <summary>The first tempo in track order, or <see cref="DefaultTempo"/>.</summary>
    public static uint FirstTempo(this BinaryContentFile file) => file.FirstTempoValue ?? DefaultTempo;

    /// <summary>Every tempo event as (tick from the start, microseconds per quarter note), by tick, ties in track order.</summary>
    public static IReadOnlyList<(ulong Tick, uint MicrosecondsPerQuarterNote)> TempoChanges(this BinaryContentFile file) =>
        file.getAllMidiEventsofType(MidiChannelEvent.None, MidiMetaEvent.Tempo, true)
            .Select(e => (e.deltaTimeFromStart, (uint)e.Parameters[0]!))
            .OrderBy(change => change.deltaTimeFromStart)
            .ToList();

    /// <summary>Seconds per tick as the note generator computes them, in 32-bit float arithmetic; 0 when undefined.</summary>
    public static float SecondsPerTick(this BinaryContentFile file) => SecondsPerTick(file, file.FirstTempo(), out _) ?? 0f;

    /// <summary>
    /// Seconds per tick at <paramref name="tempo"/> microseconds per quarter note, or, for a division
    /// in SMPTE frames, from the frame rate alone; null, with the reason, when the file gives none.
    /// </summary>
    internal static float? SecondsPerTick(BinaryContentFile file, uint tempo, out string? unusable)
    {
        var header = file.MidiHeader;
        unusable = null;
        if (header.TimeFormat == MidiTimeFormat.FamesPerSecond)
        {
            if (header.SmpteSecondsPerTick() is { } seconds)
            {
                return (float)seconds;
            }

            unusable = $"The header's SMPTE division (0x{0x8000 | header.deltaTicksPerQuarterNote:X4}) names no frame rate of the format!";
            return null;
        }

        if (header.deltaTicksPerQuarterNote == 0)
        {
            unusable = "The header gives 0 ticks per quarter note!";
            return null;
        }

        if (tempo == 0)
        {
            unusable = "The first tempo is 0 microseconds per quarter note!";
            return null;
        }

        return (tempo / 1000000f) / header.deltaTicksPerQuarterNote;
    }
}
