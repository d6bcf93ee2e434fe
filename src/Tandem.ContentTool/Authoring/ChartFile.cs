namespace Tandem.ContentTool.Authoring;

/// <summary>
/// Writes a chart as a MIDI file with one tempo, one track per difficulty. The game converts ticks with the
/// file's first tempo only, so true times are written straight onto that single tempo's tick grid.
/// </summary>
public static class ChartFile
{
    public const int TicksPerQuarter = 2000;
    public const int MicrosecondsPerQuarter = 1_000_000;

    /// <summary>A tap's written length: short enough that the game reads it as a tap, not a held note.</summary>
    public const long TapTicks = 60;

    /// <summary>Seconds per tick, computed the way the game's reader computes it (in single precision).</summary>
    public static readonly float SecondsPerTick = (MicrosecondsPerQuarter / 1_000_000f) / TicksPerQuarter;

    public static long ToTicks(double seconds) => (long)Math.Round(seconds / SecondsPerTick);

    public static byte[] Write(IEnumerable<ChartLane> lanes)
    {
        var tracks = new List<MidiTrackWriter> { new MidiTrackWriter("Chart").Tempo(0, MicrosecondsPerQuarter) };
        foreach (var lane in lanes)
        {
            var track = new MidiTrackWriter(lane.Band.Name);
            foreach (var note in lane.Notes)
            {
                var length = note.IsHold ? Math.Max(ToTicks(note.Length), TapTicks + 100) : TapTicks;
                track.Note(ToTicks(note.Time), length, note.Pitch);
            }

            tracks.Add(track);
        }

        return StandardMidiWriter.Write(TicksPerQuarter, tracks);
    }
}
