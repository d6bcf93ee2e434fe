/*
 * Takes the fixture MIDI file through the whole chain: MusicReader reads it, ChartGenerator makes
 * the lanes, ChartFile writes them as bytes, and the game's own ContentNoteGenerator reads those
 * back. Times are compared with values computed separately by MusicFileFixture, so an error shared
 * by writer and reader would still show.
 */
using Tandem.ContentTool.Authoring;
using Vessmar.Data;
using Vessmar.Synth.BinaryContent;
using static Vessmar.Synth.BinaryContent.BinaryContentHelper;

namespace Tandem.ContentTool.Tests.Authoring;

public class ChartFileTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheGamesReaderGetsTheTrueTimesOfTheMusic(bool tempoChange)
    {
        var piece = MusicReader.Read(MusicFileFixture.Bytes(tempoChange));
        var lanes = ChartGenerator.Generate(piece);
        var chart = ChartFile.Write(lanes);
        var onsets = MusicFileFixture.Onsets(tempoChange);

        for (var d = Difficulty.SuperEasy; d <= Difficulty.SuperHard; d++)
        {
            var lane = lanes[(int)d];
            // The game plays notes in the order the reader lists them, so that order must already be by time.
            var notes = Generate(chart, d);
            Assert.Equal(lane.Notes.Count, notes.Count);
            for (var i = 0; i < notes.Count; i++)
            {
                // Strictly later, so two notes at the same time fail as well.
                Assert.True(i == 0 || notes[i].timeAppear > notes[i - 1].timeAppear);
                Assert.InRange(notes[i].timeAppear, lane.Notes[i].Time - 0.001, lane.Notes[i].Time + 0.001);
                Assert.Contains(onsets, t => Math.Abs(t - notes[i].timeAppear) < 0.001);
                // The reader tells difficulties apart by pitch, so each note's pitch must map back
                // to the difficulty it was charted for.
                Assert.Equal(d, ContentNoteGenerator.GetSuitableDifficulty((byte)notes[i].nodeID));
                Assert.Equal(lane.Notes[i].IsHold, notes[i].duration >= ChartGenerator.HoldMinimum);
            }
        }
    }

    [Fact]
    public void TheMusicsSecondTempoReallyMovesTheNotes()
    {
        var steady = MusicReader.Read(MusicFileFixture.Bytes(false));
        var slowed = MusicReader.Read(MusicFileFixture.Bytes(true));
        // With 16 bars the last tune note starts at beat 60: 60 * 0.5 = 30 s when steady, and 12 +
        // 36 * 0.666667 = about 36 s when slowed.
        var last = MusicFixture.TuneBeats(MusicFileFixture.Bars).Last().Beat;
        Assert.Equal(MusicFileFixture.SecondsOfBeat(last, false), steady.Notes.Where(n => n.Track == 1).Max(n => n.Time), 3);
        Assert.Equal(MusicFileFixture.SecondsOfBeat(last, true), slowed.Notes.Where(n => n.Track == 1).Max(n => n.Time), 3);
    }

    /// <summary>
    /// The music has two tempos but the chart must have one, so the slowing has to be carried by
    /// the positions of the notes.
    /// </summary>
    [Fact]
    public void TheChartCarriesOneTempoAndNothingOutsideTheBands()
    {
        var chart = ChartFile.Write(ChartGenerator.Generate(MusicReader.Read(MusicFileFixture.Bytes(true))));
        var file = new BinaryContentFile(chart);
        var events = file.tracks.SelectMany(t => t.midiEvents ?? Array.Empty<BinaryContentEvent>()).ToList();
        Assert.Single(events, e => e.midiMetaEvent == MidiMetaEvent.Tempo);
        Assert.All(
            events.Where(e => e.midiMetaEvent == MidiMetaEvent.None && e.midiChannelEvent == MidiChannelEvent.Note_On),
            e => Assert.Contains(ChartBand.All, b => b.Contains(e.parameter1)));
    }

    private static List<NoteData> Generate(byte[] chart, Difficulty difficulty)
    {
        List<NoteData>? result = null;
        // The result is read right after the call, so the callback must have run by then; if it
        // has not, result is null and IsType fails.
        new ContentNoteGenerator().GenerateNotes(chart, difficulty, null, notes => result = notes, error => Assert.Fail(error));
        return Assert.IsType<List<NoteData>>(result);
    }
}
