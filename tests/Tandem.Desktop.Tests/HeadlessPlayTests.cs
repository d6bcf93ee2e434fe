using Tandem.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Tandem.Desktop.Tests;

/// <summary>Scripted plays by key without a window: the run ends, with an exit code a script can read.</summary>
public sealed class HeadlessPlayTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("opening_song", 0)]
    // not in the song list: the run ends at once instead of waiting in the menu for good
    [InlineData("nobody_has_this", 1)]
    public void A_headless_play_by_key_ends_with_its_outcome(string key, int exitCode)
    {
        var dir = Directory.CreateTempSubdirectory("tandem-headless-").FullName;

        var run = DesktopProcess.Run(["--headless", "--autoplay", "--play", key], "", dir, TimeSpan.FromMinutes(1));
        output.WriteLine(run.Output);

        Assert.Equal(exitCode, run.ExitCode);
        Assert.Equal(exitCode == 0, run.Output.Contains("Accuracy: 100%", StringComparison.Ordinal));
        Directory.Delete(dir, recursive: true);
    }

    [Theory]
    [InlineData(new[] { "--version" }, 0, null)]
    [InlineData(new[] { "--headless", "--song", "no_such_song" }, 1, "There is no shipped song with the key no_such_song")]
    [InlineData(new[] { "--headless", "--scene", "NoSuchScene" }, 1, "There is no scene named NoSuchScene")]
    public void A_command_line_that_names_nothing_to_play_ends_at_once(string[] args, int exitCode, string? says)
    {
        var dir = Directory.CreateTempSubdirectory("tandem-headless-").FullName;

        var run = DesktopProcess.Run(args, "", dir, TimeSpan.FromMinutes(1));
        output.WriteLine(run.Output);

        Assert.Equal(exitCode, run.ExitCode);
        Assert.Contains(says ?? Tandem.Game.GameVersion.Banner, run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("Perfect:", run.Output, StringComparison.Ordinal);
        Directory.Delete(dir, recursive: true);
    }
}
