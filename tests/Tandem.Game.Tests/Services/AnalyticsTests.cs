/*
 * Checks that AnalyticsManager holds events back until its dependency check succeeds, with two
 * kinds of SDK behind it. With the scripted SDK the test ends the check by hand through
 * CompleteCheck, which blocks until the manager has handled the result, so assertions can follow
 * at once. With the in-process SDK the check runs by itself and events are read back from a file
 * in the data folder. The game in _game is shared by the test body and Dispose, and a test that
 * needs other services disposes of it and puts a new one in its place.
 */
using System.Globalization;
using System.Text.Json;
using Tandem.Engine.Logging;
using Tandem.Game.Services;
using Tandem.Game.Songs;
using Tandem.Game.Tests.Support;

namespace Tandem.Game.Tests.Services;

/// <summary>Events through the analytics manager: dropped until the dependency check succeeds, then sent.</summary>
public sealed class AnalyticsTests : IDisposable
{
    /// <summary>
    /// A fragment looked for in warning lines; the tests count one such line for each dropped
    /// event.
    /// </summary>
    private const string MissingLine = "analytics instance is missing";
    private const string UnresolvedLine = "Could not resolve all analytics dependencies";

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no events or checks carry over.
    /// The field is not readonly because two tests replace the game, and Dispose then closes the
    /// replacement.
    /// </summary>
    private TestGame _game = TestGame.ForServices();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The order matters: the JSON test compares the lines of the file with a list in this same
    /// order.
    /// </summary>
    private static readonly string[] Operations =
    [
        nameof(AnalyticsManager.LogWin), nameof(AnalyticsManager.LogFail), nameof(AnalyticsManager.LogPictureAd),
        nameof(AnalyticsManager.LogRewardedVideo),
    ];

    /// <summary>
    /// Each tuple has the shape of an entry in ScriptedAnalytics.Events: name, parameter, value.
    /// The nulls mean that the overload without a parameter was called.
    /// </summary>
    public static TheoryData<string, (string, string?, string?)> Events() => new()
    {
        { nameof(AnalyticsManager.LogWin), ("level_up", "playedSong", "Blue Harbour") },
        { nameof(AnalyticsManager.LogFail), ("game_fail", "playedSong", "Blue Harbour") },
        { nameof(AnalyticsManager.LogPictureAd), ("fullads_show", null, null) },
        { nameof(AnalyticsManager.LogRewardedVideo), ("videoads_show", null, null) },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void After_a_successful_check_each_event_is_sent_with_its_parameter(string operation,
        (string, string?, string?) expected)
    {
        // The Log methods take no arguments, so the song has to be in GameStore before Send; its
        // title must match the one in Events().
        GameStore.SongToPlay = new SongLocal { title = "Blue Harbour" };
        _game.Analytics.CompleteCheck(DependencyStatus.Available);

        Send(operation);

        Assert.Equal([expected], _game.Analytics.Events);
        Assert.Same(_game.Analytics.DefaultInstance, AnalyticsManager.app);
    }

    [Fact]
    public void Events_before_the_check_completes_are_dropped_with_a_line()
    {
        // Nothing has completed the scripted check yet, so its task is still pending here.
        AnalyticsManager.Instance!.LogWin();
        AnalyticsManager.Instance.LogPictureAd();

        Assert.Empty(_game.Analytics.Events);
        Assert.Equal(2, _game.LinesContaining(LogLevel.Warning, MissingLine));

        _game.Analytics.CompleteCheck(DependencyStatus.Available);
        AnalyticsManager.Instance.LogPictureAd();

        // nothing was queued: only the event sent after the check arrives
        Assert.Equal([("fullads_show", null, null)], _game.Analytics.Events);
    }

    [Fact]
    public void After_a_failed_check_every_event_is_dropped_and_the_error_is_written_once()
    {
        _game.ExpectError(UnresolvedLine);
        _game.Analytics.CompleteCheck(DependencyStatus.UnavailableMissing);
        // Five seconds of frames give a repeated check or a repeated error time to show up; the
        // single error and the ChecksStarted count of 1 below rule both out.
        _game.World.StepSeconds(5);
        foreach (var operation in Operations)
        {
            Send(operation);
        }

        Assert.Empty(_game.Analytics.Events);
        Assert.Null(AnalyticsManager.app);
        Assert.Equal(4, _game.LinesContaining(LogLevel.Warning, MissingLine));
        var error = Assert.Single(_game.World.Logger.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(UnresolvedLine + ": UnavailableMissing", error.Text);
        Assert.Equal(1, _game.Analytics.ChecksStarted);
    }

    [Fact]
    public void The_in_process_service_writes_one_json_object_a_line_with_a_utc_timestamp()
    {
        Reopen(scriptedAnalytics: false);
        // The quotation mark would break the line's JSON if it were written unescaped, and the
        // accented letter would show an encoding error.
        GameStore.SongToPlay = new SongLocal { title = "Blue \"Harbour\" \u00e9" };
        TestGame.WaitForDependencyCheck();
        // The millisecond on either side allows for a stamp with fewer digits than the clock:
        // 12.3456 s cut to 12.345 is earlier than the true start, but still later than 12.3446.
        var before = DateTime.UtcNow.AddMilliseconds(-1);

        foreach (var operation in Operations)
        {
            Send(operation);
        }

        var after = DateTime.UtcNow.AddMilliseconds(1);
        // The game is still open here, so the events must reach the file when they are sent, not
        // at shutdown.
        var lines = File.ReadAllLines(Path.Combine(_game.DataPath, InProcessAnalyticsSdk.FileName));
        Assert.Equal(4, lines.Length);
        // Select is lazy, so the assertions inside run only when the final Assert.Equal walks the
        // sequence; "after" is taken earlier and is not affected.
        var sent = lines.Select(line =>
        {
            using var json = JsonDocument.Parse(line);
            var root = json.RootElement;
            var stamp = root.GetProperty("timestamp").GetString()!;
            Assert.EndsWith("Z", stamp, StringComparison.Ordinal);
            // Without AdjustToUniversal, Parse would turn a "Z" time into local time, and the
            // range check, which ignores the kind of a DateTime, would be off by the zone's
            // offset.
            var time = DateTime.Parse(stamp, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal);
            Assert.InRange(time, before, after);
            // Each pair is a tuple whose text is "(name, value)", so an event without parameters
            // joins to an empty text.
            var parameters = root.GetProperty("parameters").EnumerateObject().Select(p => (p.Name, p.Value.GetString()));
            return (root.GetProperty("event").GetString(), string.Join(",", parameters));
        });
        Assert.Equal(
        [
            ("level_up", "(playedSong, Blue \"Harbour\" \u00e9)"),
            ("game_fail", "(playedSong, Blue \"Harbour\" \u00e9)"),
            ("fullads_show", ""),
            ("videoads_show", ""),
        ], sent);
    }

    [Fact]
    public void The_in_process_check_fails_when_the_events_file_cannot_be_written()
    {
        // The services must not exist yet, because the folder that blocks the events file has to
        // be in place before their check runs. They are therefore created by hand further down.
        _game.Dispose();
        _game = TestGame.ForServices(scriptedAnalytics: false, createServices: false);
        _game.ExpectError(UnresolvedLine);
        // a folder where the file should be
        Directory.CreateDirectory(Path.Combine(_game.DataPath, InProcessAnalyticsSdk.FileName));
        ServiceObjects.Create(_game.World);
        _game.World.Step();
        TestGame.WaitForDependencyCheck();

        AnalyticsManager.Instance!.LogWin();

        Assert.Equal(1, _game.LinesContaining(LogLevel.Error, UnresolvedLine));
        Assert.Equal(1, _game.LinesContaining(LogLevel.Warning, MissingLine));
    }

    private void Reopen(bool scriptedAnalytics)
    {
        _game.Dispose();
        _game = TestGame.ForServices(scriptedAnalytics: scriptedAnalytics);
    }

    /// <summary>
    /// Finds the public method by name and calls it without arguments. The names come from nameof,
    /// so a rename is caught by the compiler, but an overload of the same name would make GetMethod
    /// throw.
    /// </summary>
    private static void Send(string operation) =>
        typeof(AnalyticsManager).GetMethod(operation)!.Invoke(AnalyticsManager.Instance, null);
}
