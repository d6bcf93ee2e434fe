/*
 * Checks how MelodyFinder picks the tune out of several tracks, with and without track names, and
 * that a piece too short to chart gives empty lanes. The notes are built by hand, with channel and
 * track as the last two arguments.
 */
using Tandem.ContentTool.Authoring;

namespace Tandem.ContentTool.Tests.Authoring;

public class MelodyFinderTests
{
    [Fact]
    public void WithoutNamesTheHighestSingleVoicedPartIsTheTune()
    {
        var notes = new List<MusicNote>();
        for (var beat = 0; beat < 16; beat++)
        {
            // The tune runs from 72 to 76. The chords and the drums both lie higher, so choosing
            // by pitch alone would pick the wrong track.
            notes.Add(new MusicNote(beat * 0.5, 0.4, 72 + (beat % 5), 90, 0, 1));     // the tune
            foreach (var pitch in new[] { 76, 79, 84 })
            {
                notes.Add(new MusicNote(beat * 0.5, 0.5, pitch, 60, 1, 2));          // higher, but chords
            }

            notes.Add(new MusicNote(beat * 0.5, 0.5, 36, 90, 2, 3));                 // bass
            notes.Add(new MusicNote(beat * 0.5, 0.1, 96, 90, 9, 4));                 // drums never count
        }

        var tune = MelodyFinder.Find(MusicPiece.AtTempo(120, 4, notes));

        Assert.Equal(16, tune.Count);
        Assert.All(tune, n => Assert.Equal(1, n.Track));
    }

    [Fact]
    public void ANamedLeadWinsAndChordsInItKeepTheirTopNote()
    {
        // Track 1 strikes 60 and 64 together, and 64 is kept. Track 2 is higher at 90, but the
        // name Lead Vocal outweighs that.
        var notes = new[]
        {
            new MusicNote(0, 1, 60, 90, 0, 1), new MusicNote(0, 1, 64, 90, 0, 1),
            new MusicNote(1, 1, 62, 90, 0, 1),
            new MusicNote(0, 2, 90, 90, 1, 2),
        };
        var names = new Dictionary<int, string> { [1] = "Lead Vocal", [2] = "Pad" };

        var tune = MelodyFinder.Find(MusicPiece.AtTempo(120, 4, notes, names));

        Assert.Equal(new[] { 64, 62 }, tune.Select(n => n.Pitch));
    }

    [Fact]
    public void APieceThatEndsInsideTheDroppedStretchGetsNoNotes()
    {
        // Eight beats of 0.5 s: the last note starts at 3.5 s, still before the first chartable
        // time. The lanes are expected to be empty, with no exception.
        var notes = Enumerable.Range(0, 8).Select(b => new MusicNote(b * 0.5, 0.4, 72, 90, 0, 1));

        var lanes = ChartGenerator.Generate(MusicPiece.AtTempo(120, 4, notes));

        Assert.All(lanes, l => Assert.Empty(l.Notes));
    }
}
