/*
 * Covers what GenerateNotes does with null or empty MIDI bytes: it logs a warning, passes a
 * message to the error callback if there is one, and returns without throwing. The tests listen to
 * ContentLog.Warning, a static event, for the length of the call.
 */
using Vessmar.Data;

namespace Tandem.Content.Tests;

public class EmptyContentTests
{
    private const string EmptyWarning = "Trying to parse note data from empty MIDI content, stopping progress...";

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Empty_content_warns_and_reports_only_the_error(bool absent)
    {
        var warnings = new List<string>();
        // All three callbacks write to this one list, so a single comparison also shows that
        // progress and completion stayed silent.
        var calls = new List<string>();
        void Capture(string line) => warnings.Add(line);
        ContentLog.Warning += Capture;
        try
        {
            new ContentNoteGenerator().GenerateNotes(
                absent ? null : Array.Empty<byte>(),
                Difficulty.Easy,
                (_, _) => calls.Add("progress"),
                _ => calls.Add("complete"),
                text => calls.Add(text));
        }
        finally
        {
            // The event outlives the test, so the handler has to come off even when the call
            // throws.
            ContentLog.Warning -= Capture;
        }

        // Contains rather than Equal, because tests running in parallel may raise warnings on the
        // same static event.
        Assert.Contains(EmptyWarning, warnings);
        Assert.Equal(["MIDI file is empty"], calls);
    }

    [Fact]
    public void Empty_content_without_an_error_callback_only_warns()
    {
        var warnings = new List<string>();
        void Capture(string line) => warnings.Add(line);
        ContentLog.Warning += Capture;
        try
        {
            new ContentNoteGenerator().GenerateNotes(Array.Empty<byte>(), Difficulty.Easy, null, null, null);
        }
        finally
        {
            ContentLog.Warning -= Capture;
        }

        Assert.Contains(EmptyWarning, warnings);
    }
}
