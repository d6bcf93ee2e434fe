/*
 * Reads each corpus file twice, whole through the constructor and in brief through ReadSummary,
 * and compares header, tracks and tempo changes.
 */
using Tandem.Content.Tests.Support;
using Vessmar.Synth.BinaryContent;
using static Vessmar.Synth.BinaryContent.BinaryContentHelper;

namespace Tandem.Content.Tests;

/// <summary>A summary tells what the whole read tells of a file, keeping only its tempo events.</summary>
public class SummaryReadTests
{
    public static TheoryData<string> Files => Corpus.Names();

    [Theory]
    [MemberData(nameof(Files))]
    public void A_summary_describes_the_file_as_the_whole_read_does(string name)
    {
        var bytes = Corpus.Read(name);
        var whole = new BinaryContentFile(bytes);

        var summary = BinaryContentFile.ReadSummary(new MemoryStream(bytes, writable: false), bytes.Length);

        Assert.Equal(
            (whole.MidiHeader.MidiFormat, whole.MidiHeader.TimeFormat, whole.MidiHeader.deltaTicksPerQuarterNote, whole.tracks.Length),
            (summary.MidiHeader.MidiFormat, summary.MidiHeader.TimeFormat, summary.MidiHeader.deltaTicksPerQuarterNote, summary.tracks.Length));
        // The summary keeps only tempo events, so its EventCount is set against the length of the
        // whole event array. Programs are joined into strings because arrays inside tuples would
        // compare by reference.
        Assert.Equal(
            whole.tracks.Select(t => (t.trackName, t.midiEvents!.Length, t.notesPlayed, t.totalTime, string.Join(",", t.programs!))),
            summary.tracks.Select(t => (t.trackName, t.EventCount, t.notesPlayed, t.totalTime, string.Join(",", t.programs!))));
        Assert.Equal(whole.TempoChanges(), summary.TempoChanges());
        // Assert.All passes on an empty sequence, so the TempoChanges comparison above is what
        // catches lost tempos.
        Assert.All(summary.tracks.SelectMany(t => t.midiEvents!), e => Assert.Equal(MidiMetaEvent.Tempo, e.midiMetaEvent));
    }
}
