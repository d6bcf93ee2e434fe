/*
 * Checks the rules of generated charts on the song built by MusicFixture: pitch bands, spacing,
 * density, holds, the balance of sides and repeatability. Most tests read one shared set of lanes,
 * ordered from SuperEasy at index 0 to SuperHard at index 4, and compare it with the notes of the
 * piece it was made from. Note times are matched within a millisecond because they are computed
 * floating-point values.
 */
using Tandem.ContentTool.Authoring;

namespace Tandem.ContentTool.Tests.Authoring;

public class ChartGeneratorTests
{
    /// <summary>
    /// Static fields are initialised in the order they are written, so Piece must stay above Lanes,
    /// which is generated from it.
    /// </summary>
    private static readonly MusicPiece Piece = MusicFixture.Piece();
    private static readonly IReadOnlyList<ChartLane> Lanes = ChartGenerator.Generate(Piece, seed: 7);

    [Fact]
    public void EveryNoteLiesInItsOwnBandAndNoneOverlapsTheNext()
    {
        Assert.Equal(new[] { "SuperEasy", "Easy", "Normal", "Advanced", "SuperHard" }, Lanes.Select(l => l.Band.Name));
        foreach (var lane in Lanes)
        {
            Assert.NotEmpty(lane.Notes);
            Assert.All(lane.Notes, n => Assert.InRange(n.Pitch, lane.Band.Lowest, lane.Band.Highest));
            for (var i = 1; i < lane.Notes.Count; i++)
            {
                // The comparison is strict: a note must end before the next begins, and touching
                // is not enough.
                Assert.True(lane.Notes[i - 1].Time + lane.Notes[i - 1].Length < lane.Notes[i].Time, $"{lane.Band.Name} overlaps at {lane.Notes[i].Time}");
            }
        }
    }

    [Theory]
    [InlineData(4, 120)]
    [InlineData(3, 150)]
    [InlineData(2, 90)]
    public void DensityRisesWithDifficulty(int beatsPerBar, double bpm)
    {
        // The first case reuses the shared piece; the others change the tempo and then the bar
        // length, so the rise in density can't depend on 4/4 at 120.
        var piece = beatsPerBar == 4 && bpm == 120 ? Piece : Rebar(MusicFixture.Piece(bpm), beatsPerBar);
        var counts = ChartGenerator.Generate(piece).Select(l => l.Notes.Count).ToList();
        for (var i = 1; i < counts.Count; i++)
        {
            Assert.True(counts[i] > counts[i - 1], $"counts {string.Join(", ", counts)}");
        }
    }

    [Fact]
    public void SuperEasyHasAboutOneNoteABarAndSuperHardNearlyEveryTuneOnset()
    {
        // 24 bars of 2 s; the stretch before the first note time holds two of them.
        var playableBars = (Piece.End - ChartGenerator.FirstNoteTime) / 2.0;
        Assert.InRange(Lanes[0].Notes.Count, playableBars * 0.7, playableBars * 1.1);

        // At 120 beats a minute a beat lasts 0.5 s. Onsets before FirstNoteTime are left out, as
        // they can't be charted.
        var onsets = MusicFixture.TuneBeats(24).Select(t => t.Beat * 0.5).Where(t => t >= ChartGenerator.FirstNoteTime).ToList();
        var hit = onsets.Count(t => Lanes[4].Notes.Any(n => Math.Abs(n.Time - t) < 0.001));
        Assert.True(hit >= onsets.Count * 0.9, $"{hit} of {onsets.Count} tune onsets charted");
    }

    [Fact]
    public void NothingIsChartedInTheStretchThePlayDrops()
    {
        // Makes sure the piece does have notes in that stretch; otherwise the next check would
        // prove nothing.
        Assert.Contains(Piece.Notes, n => n.Time < ChartGenerator.FirstNoteTime);
        Assert.All(Lanes.SelectMany(l => l.Notes), n => Assert.True(n.Time >= ChartGenerator.FirstNoteTime));
    }

    [Fact]
    public void LongTuneNotesBecomeHoldsAndShortOnesStayTaps()
    {
        var tune = Piece.Notes.Where(n => n.Track == MusicFixture.MelodyTrack).ToList();
        foreach (var lane in Lanes)
        {
            foreach (var note in lane.Notes)
            {
                var source = tune.FirstOrDefault(m => Math.Abs(m.Time - note.Time) < 0.001);
                // The note closing a phrase is 4 beats long: 4 * 0.5 * 0.95 = 1.9 s, so it passes
                // 1.5 and must be held, though no longer than it sounds. A source between
                // HoldMinimum and 1.5 s is left unchecked, and a note with no tune note at its
                // time must be a tap.
                if (source is not null && source.Length >= 1.5)
                {
                    Assert.True(note.Length >= ChartGenerator.HoldMinimum, $"{lane.Band.Name} at {note.Time} should hold");
                    Assert.True(note.Length <= source.Length + 0.001);
                }
                else if (source is null || source.Length < ChartGenerator.HoldMinimum)
                {
                    Assert.False(note.IsHold, $"{lane.Band.Name} at {note.Time} should be a tap");
                }
            }

            var phraseEnds = tune.Where(m => m.Length >= 1.5 && m.Time >= ChartGenerator.FirstNoteTime).ToList();
            // The loop above would pass if a lane skipped all the long notes, so each lane must
            // also hold at least one of them.
            Assert.Contains(lane.Notes, n => n.IsHold && phraseEnds.Any(m => Math.Abs(m.Time - n.Time) < 0.001));
        }
    }

    [Fact]
    public void BothSidesGetWorkWithoutLongRuns()
    {
        foreach (var lane in Lanes)
        {
            var reds = lane.Notes.Count(n => n.IsRed);
            Assert.InRange(reds, lane.Notes.Count * 0.3, lane.Notes.Count * 0.7);
            var run = 1;
            for (var i = 1; i < lane.Notes.Count; i++)
            {
                // Counts equal sides in a row and restarts at 1 on a change: red, red, blue gives
                // 1, 2, 1.
                run = lane.Notes[i].IsRed == lane.Notes[i - 1].IsRed ? run + 1 : 1;
                Assert.True(run <= SideChooser.LongestRun, $"{lane.Band.Name}: run of {run} at {lane.Notes[i].Time}");
            }
        }
    }

    [Fact]
    public void EveryChartNoteSitsOnAnOnsetOfTheMusic()
    {
        foreach (var note in Lanes.SelectMany(l => l.Notes))
        {
            Assert.Contains(Piece.Notes, m => Math.Abs(m.Time - note.Time) < 0.001);
        }
    }

    /// <summary>
    /// Keeps notes and beat times and regroups the beats into bars of another length.
    /// </summary>
    private static MusicPiece Rebar(MusicPiece piece, int beatsPerBar) =>
        new(piece.Notes, piece.BeatTimes, beatsPerBar, piece.TrackNames);

    [Fact]
    public void TheSameSeedGivesTheSameChart()
    {
        // The piece is built anew, so equal charts must come from equal content and seed, not from
        // a shared object.
        var again = ChartGenerator.Generate(MusicFixture.Piece(), seed: 7);
        Assert.Equal(Lanes.SelectMany(l => l.Notes), again.SelectMany(l => l.Notes));
    }
}
