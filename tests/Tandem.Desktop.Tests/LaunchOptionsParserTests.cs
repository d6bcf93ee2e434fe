/*
 * Checks how the command line becomes LaunchOptions. Parse returns the options with a null error,
 * or null options with a reason, and reports a request for help through a separate out value. The
 * accepted and the rejected cases are tables, each run through one test method.
 */
using Tandem.Game;

namespace Tandem.Desktop.Tests;

public sealed class LaunchOptionsParserTests
{
    /// <summary>
    /// Each expected value names just what its arguments change, so an option that also altered
    /// something else would fail the comparison. Values may follow after a space or an equals sign.
    /// The value of --autoplay is optional: heard is taken as its value, while a following option
    /// is left to be read by itself. The step 0.015625 is exactly 1/64 in binary, so it can be
    /// compared without a tolerance.
    /// </summary>
    public static TheoryData<string[], LaunchOptions> Accepted => new()
    {
        { [], new LaunchOptions() },
        { ["--scene", "Home", "--quit-after", "2.5"], new LaunchOptions(Scene: "Home", QuitAfter: 2.5) },
        { ["--headless", "--autoplay", "--song=opening_song"], new LaunchOptions(Headless: true, Song: "opening_song", Autoplay: true) },
        { ["--touch", "--screenshot", "out.png", "--play", "k1"], new LaunchOptions(Screenshot: "out.png", Touch: true, Play: "k1") },
        { ["--quit-after", "0"], new LaunchOptions(QuitAfter: 0) },
        { ["--play", "k1", "--difficulty", "superhard"], new LaunchOptions(Play: "k1", Difficulty: Vessmar.Data.Difficulty.SuperHard) },
        { ["--song=k2", "--difficulty=Normal"], new LaunchOptions(Song: "k2", Difficulty: Vessmar.Data.Difficulty.Normal) },
        { ["--frame-step", "0.015625"], new LaunchOptions(FrameStep: 1.0 / 64) },
        { ["--window", "640x360"], new LaunchOptions(WindowWidth: 640, WindowHeight: 360) },
        { ["--version"], new LaunchOptions(Version: true) },
        { ["--autoplay", "heard", "--latency", "60"], new LaunchOptions(Autoplay: true, HeardAutoplay: true, LatencyMs: 60) },
        { ["--autoplay=heard", "--song", "k1"], new LaunchOptions(Autoplay: true, HeardAutoplay: true, Song: "k1") },
        { ["--autoplay", "--stall-at", "30"], new LaunchOptions(Autoplay: true, StallAt: 30) },
        { ["--stall-ms", "120", "--stall-at=2.5"], new LaunchOptions(StallAt: 2.5, StallMs: 120) },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void ReadsOptions(string[] args, LaunchOptions expected)
    {
        var options = LaunchOptionsParser.Parse(args, out var error, out _);

        Assert.Null(error);
        Assert.Equal(expected, options);
    }

    /// <summary>
    /// The cases mark the limits. Another option is not accepted as a value, so --scene followed by
    /// --headless lacks one, but -1 is read as a value and refused for its sign. Zero is refused
    /// for --frame-step, though --quit-after accepts it above. A window of 200x100 is well formed
    /// but under the smallest size.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--scene" }, "--scene needs a value")]
    [InlineData(new[] { "--scene", "--headless" }, "--scene needs a value")]
    [InlineData(new[] { "--quit-after", "soon" }, "--quit-after needs a number of seconds, not soon")]
    [InlineData(new[] { "--quit-after", "-1" }, "--quit-after needs a number of seconds, not -1")]
    [InlineData(new[] { "--frame-step", "0" }, "--frame-step needs a positive number of seconds, not 0")]
    [InlineData(new[] { "--frame-step", "fast" }, "--frame-step needs a positive number of seconds, not fast")]
    [InlineData(new[] { "--fullscreen" }, "Unknown option --fullscreen")]
    [InlineData(new[] { "--autoplay=soon" }, "--autoplay takes no value, or heard")]
    [InlineData(new[] { "--latency", "-5" }, "--latency needs a number of milliseconds, not -5")]
    [InlineData(new[] { "--stall-ms", "long" }, "--stall-ms needs a number of milliseconds, not long")]
    [InlineData(new[] { "--stall-at" }, "--stall-at needs a value")]
    [InlineData(new[] { "--window", "big" }, "--window needs a size such as 1280x720, at least 320x180, not big")]
    [InlineData(new[] { "--window", "200x100" }, "--window needs a size such as 1280x720, at least 320x180, not 200x100")]
    [InlineData(new[] { "--difficulty", "Expert" }, "--difficulty needs one of SuperEasy, Easy, Normal, Advanced, SuperHard, not Expert")]
    public void RejectsMistakesWithAReason(string[] args, string reason)
    {
        var options = LaunchOptionsParser.Parse(args, out var error, out _);

        // A mistake yields no options at all, not the ones read before it.
        Assert.Null(options);
        Assert.Equal(reason, error);
    }

    [Fact]
    public void HelpIsReported()
    {
        // Options and error are discarded, so this test fixes nothing about them when help is
        // asked for.
        LaunchOptionsParser.Parse(["--help"], out _, out var help);

        Assert.True(help);
    }
}
