using System.Globalization;
using System.Text.RegularExpressions;
using Tandem.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Tandem.Desktop.Tests;

/// <summary>
/// A headless device late by some tens of milliseconds (or by wireless headphones' 200) that does not say so: a
/// player with perfect rhythm is off on every note until a calibration run finds the latency, and then takes
/// nearly every note perfect, also through a stall.
/// </summary>
public sealed partial class HeadlessTimingTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(60)]
    [InlineData(200)]
    public void Calibration_finds_a_hidden_latency_and_then_heard_presses_are_perfect_through_a_stall(int latencyMs)
    {
        var dir = Directory.CreateTempSubdirectory("tandem-timing-").FullName;
        var latency = latencyMs.ToString(CultureInfo.InvariantCulture);
        string[] play = ["--headless", "--latency", latency, "--autoplay", "heard", "--song", "opening_song"];

        // plain autoplay takes every note perfect: its count is the number of notes
        var notes = Perfect(Run(dir, ["--headless", "--autoplay", "--song", "opening_song"]));
        var before = Run(dir, play);
        var calibration = Run(dir, ["--headless", "--latency", latency, "--scene", "Calibration", "--autoplay", "heard"]);
        var after = Run(dir, play);
        var stalled = Run(dir, [.. play, "--stall-at", "30", "--stall-ms", "300"]);

        Assert.True(notes > 20);
        Assert.True(Perfect(before) < notes / 2, "before calibration most heard presses are off by the latency");
        var offset = int.Parse(OffsetLine().Match(calibration).Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.InRange(offset, latencyMs - 9, latencyMs + 9);
        Assert.True(Perfect(after) >= 0.95 * notes, "after calibration at least 95% perfect");
        Assert.True(Perfect(stalled) >= 0.95 * notes, "through a 300 ms stall at least 95% perfect");
        Assert.Matches(@"Mean offset: -?\d+ ms\r?\nSpread: \d+ ms", after);
        Directory.Delete(dir, recursive: true);
    }

    private string Run(string dir, string[] args)
    {
        var run = DesktopProcess.Run(args, "", dir, TimeSpan.FromMinutes(1));
        output.WriteLine(string.Join(' ', args));
        output.WriteLine(run.Output);
        Assert.Equal(0, run.ExitCode);
        return run.Output;
    }

    private static int Perfect(string run) =>
        int.Parse(PerfectLine().Match(run).Groups[1].Value, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"^Offset: (-?\d+) ms", RegexOptions.Multiline)]
    private static partial Regex OffsetLine();

    [GeneratedRegex(@"^Perfect: (\d+)", RegexOptions.Multiline)]
    private static partial Regex PerfectLine();
}
