using Tandem.ContentTool.Authoring;

namespace Tandem.Composer;

/// <summary>Turns a plan into a format 1 MIDI file: conductor, melody, pad, accompaniment, bass and drums.</summary>
public static class SongComposer
{
    public static byte[] Compose(SongPlan plan, out double seconds)
    {
        var timeline = new Timeline(plan);
        var scale = new Scale(plan.Tonic, plan.Mode);
        var style = plan.Style;

        var conductor = new MidiTrackWriter(plan.Title);
        conductor.TimeSignature(0, plan.BeatsPerBar);
        foreach (var (tick, bpm) in timeline.Tempos)
        {
            conductor.Tempo(tick, (int)Math.Round(60_000_000.0 / bpm));
        }

        var melody = Instrument("Melody", 0, style.Lead, volume: 112, pan: 64, reverb: 50);
        var pad = Instrument("Harmony", 1, style.Pad, volume: 68, pan: 44, reverb: 80);
        var comp = Instrument("Accompaniment", 2, style.Comp, volume: 84, pan: 86, reverb: 60);
        var bass = Instrument("Bass", 3, style.Bass, volume: 104, pan: 64, reverb: 20);
        var drums = new MidiTrackWriter("Drums");
        drums.Control(0, 7, 100, channel: 9);
        drums.Control(0, 91, 40, channel: 9);

        // Each part draws from its own stream so that changing one part leaves the others as they were.
        new MelodyWriter(timeline, scale, new Random(plan.Seed)).Write(melody);
        new HarmonyWriter(timeline, scale, new Random(plan.Seed + 1)).Write(pad, comp);
        new BassWriter(timeline, scale, new Random(plan.Seed + 2)).Write(bass);
        new DrumWriter(timeline, new Random(plan.Seed + 3)).Write(drums);

        seconds = timeline.SecondsAt(timeline.EndTick + timeline.BarTicks);
        return StandardMidiWriter.Write(Timeline.TicksPerQuarter, new[] { conductor, melody, pad, comp, bass, drums });
    }

    private static MidiTrackWriter Instrument(string name, int channel, int program, int volume, int pan, int reverb)
    {
        var track = new MidiTrackWriter(name);
        track.Control(0, 7, (int)(volume * Loudness(program)), channel: channel);
        track.Control(0, 10, pan, channel: channel);
        track.Control(0, 91, reverb, channel: channel);
        track.Program(0, program, channel: channel);
        return track;
    }

    /// <summary>Synth programs sound far louder than acoustic ones in General MIDI fonts; this evens the mix.</summary>
    private static double Loudness(int program) => program switch
    {
        >= 80 and <= 87 => 0.78,
        >= 88 and <= 95 => 0.55,
        38 or 39 => 0.72,
        _ => 1.0,
    };
}
