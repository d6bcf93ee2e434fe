/*
 * Turns MIDI bytes into a MusicPiece whose times are in seconds. The tempo changes of the whole
 * file go into one TempoMap, which then places the notes of every track and the beat grid alike.
 * Each track is walked once to pair note-ons with note-offs, and the highest tick seen decides how
 * far the beats run. Track positions in the file link the notes to the track names.
 */
using Vessmar.Synth.BinaryContent;
using static Vessmar.Synth.BinaryContent.BinaryContentHelper;

namespace Tandem.ContentTool.Authoring;

/// <summary>Reads a music MIDI file through the content library into a piece with true times.</summary>
public static class MusicReader
{
    public static MusicPiece Read(byte[] bytes)
    {
        var file = new BinaryContentFile(bytes);
        // This must come before the TempoMap is built, since that reads the division as ticks per
        // quarter note.
        if (file.MidiHeader.TimeFormat != MidiTimeFormat.TicksPerBeat)
        {
            throw new InvalidDataException("music with SMPTE time division is not supported");
        }

        var events = file.tracks
            .Select((track, index) => (Index: index, Events: track.midiEvents ?? Array.Empty<BinaryContentEvent>()))
            .ToList();
        var tempos = file.TempoChanges().Select(t => ((long)t.Tick, (int)t.MicrosecondsPerQuarterNote));
        var map = new TempoMap(file.MidiHeader.deltaTicksPerQuarterNote, tempos);

        var notes = new List<MusicNote>();
        long lastTick = 0;
        // Pairing starts afresh for each track, so a note-off cannot close a note of another
        // track. Notes still open when the track ends are left out.
        foreach (var (index, trackEvents) in events)
        {
            // Notes of one pitch on one channel pair first-in first-out, as synthesisers play them.
            var open = new Dictionary<(int, int), Queue<BinaryContentEvent>>();
            foreach (var e in trackEvents)
            {
                // Taken before meta events are skipped, so they too can extend the beat grid.
                lastTick = Math.Max(lastTick, (long)e.deltaTimeFromStart);
                if (e.midiMetaEvent != MidiMetaEvent.None)
                {
                    continue;
                }

                var key = (e.channel, e.parameter1);
                if (e.midiChannelEvent == MidiChannelEvent.Note_On)
                {
                    if (!open.TryGetValue(key, out var queue))
                    {
                        open[key] = queue = new Queue<BinaryContentEvent>();
                    }

                    queue.Enqueue(e);
                }
                else if (e.midiChannelEvent == MidiChannelEvent.Note_Off && open.TryGetValue(key, out var queue) && queue.Count > 0)
                {
                    var start = queue.Dequeue();
                    // Both ends are converted separately, which keeps the length right when the
                    // tempo changes during the note.
                    var time = map.Seconds((long)start.deltaTimeFromStart);
                    var end = map.Seconds((long)e.deltaTimeFromStart);
                    notes.Add(new MusicNote(time, end - time, start.parameter1, start.parameter2, start.channel, index));
                }
            }
        }

        var quarter = map.TicksPerQuarter;
        // The extra three put beats past the last event: at 480 ticks per quarter, a last tick of
        // 1920 gives beats 0 to 6. An empty file still gets three, enough for MusicPiece, which
        // throws below two.
        var beats = Enumerable.Range(0, (int)(lastTick / quarter) + 3).Select(b => map.Seconds((long)b * quarter));
        var names = file.tracks
            .Select((track, index) => (index, track.trackName))
            .Where(t => !string.IsNullOrWhiteSpace(t.trackName))
            .ToDictionary(t => t.index, t => t.trackName!);
        return new MusicPiece(notes, beats, BeatsPerBar(events.SelectMany(t => t.Events)), names);
    }

    /// <summary>Quarter-note beats in a bar, from the first time signature (four when there is none).</summary>
    private static int BeatsPerBar(IEnumerable<BinaryContentEvent> events)
    {
        // Events arrive track by track, so this is the first signature in file order, not
        // necessarily the earliest in time.
        var signature = events.FirstOrDefault(e => e.midiMetaEvent == MidiMetaEvent.Time_Signature);
        if (signature?.Parameters[0] is not byte numerator || signature.Parameters[1] is not byte power)
        {
            return 4;
        }

        // The denominator is stored as a power of two: 6/8 arrives as 6 and 3, giving 6 * 4 / 8 =
        // 3 quarters. Halves round to the even number, so 5/8 (2.5) gives 2.
        return Math.Max(1, (int)Math.Round(numerator * 4 / Math.Pow(2, power)));
    }
}
