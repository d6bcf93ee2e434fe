/*
 * Writes the fixture tune and a drum beat as a MIDI file and, separately, works out when its beats
 * fall in seconds, so tests can compare what a reader finds with times that never passed through
 * the file.
 */
using Tandem.ContentTool.Authoring;

namespace Tandem.ContentTool.Tests.Authoring;

/// <summary>The fixture tune written as a MIDI file, optionally slowing from 120 to 90 beats a minute at bar 7.</summary>
internal static class MusicFileFixture
{
    public const int Division = 480;
    public const int Bars = 16;
    /// <summary>
    /// Six bars of 4 beats come before it, so the change falls on the start of bar 7.
    /// </summary>
    public const int ChangeBeat = 24;

    public static byte[] Bytes(bool tempoChange)
    {
        var conductor = new MidiTrackWriter("Fixture").Tempo(0, 500_000).TimeSignature(0, 4);
        if (tempoChange)
        {
            // 60 s / 90 beats is 666667 microseconds a beat, the same figure SecondsOfBeat uses.
            conductor.Tempo(ChangeBeat * Division, 666_667);
        }

        var melody = new MidiTrackWriter("Melody");
        foreach (var (beat, length, pitch) in MusicFixture.TuneBeats(Bars))
        {
            melody.Note((long)(beat * Division), (long)(length * Division * 0.95), pitch, 96);
        }

        var drums = new MidiTrackWriter("Drums");
        for (var b = 0; b < Bars * 4; b++)
        {
            drums.Note(b * Division, Division / 4, b % 2 == 0 ? 36 : 38, 100, channel: 9);
        }

        // The order fixes the track numbers: the melody comes second, and tests look for it as
        // track 1.
        return StandardMidiWriter.Write(Division, new[] { conductor, melody, drums });
    }

    /// <summary>True seconds of a beat, worked out by hand from the two tempos.</summary>
    public static double SecondsOfBeat(double beat, bool tempoChange) =>
        !tempoChange || beat <= ChangeBeat ? beat * 0.5 : (ChangeBeat * 0.5) + ((beat - ChangeBeat) * 0.666667);

    /// <summary>
    /// Drums strike on each beat, so tune notes on a beat appear twice until Distinct; those at
    /// half beats, such as 1.5, are added by the tune.
    /// </summary>
    public static IReadOnlyList<double> Onsets(bool tempoChange) =>
        MusicFixture.TuneBeats(Bars).Select(t => t.Beat)
            .Concat(Enumerable.Range(0, Bars * 4).Select(b => (double)b))
            .Select(b => SecondsOfBeat(b, tempoChange))
            .Distinct()
            .ToList();
}
