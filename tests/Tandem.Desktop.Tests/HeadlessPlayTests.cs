/*
 * Starts the desktop program as a process of its own and judges it by its exit code, its printed
 * text and the prefs.json it leaves behind. Each test makes a fresh data folder, so the number of
 * lives left depends only on the plays that test started. The preferences are read after the
 * processes have ended.
 */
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
        // Checks both ways: a finished play must print full accuracy, and a failed one must not
        // print it.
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
        // The version case has no text of its own in the table; its null stands for the game's
        // banner.
        Assert.Contains(says ?? Tandem.Game.GameVersion.Banner, run.Output, StringComparison.Ordinal);
        // No count of perfect notes in the output means that no play was reported.
        Assert.DoesNotContain("Perfect:", run.Output, StringComparison.Ordinal);
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void A_headless_play_spends_its_life_at_the_real_time_of_day()
    {
        var dir = Directory.CreateTempSubdirectory("tandem-headless-").FullName;
        var before = DateTime.Now.AddSeconds(-1);

        var run = DesktopProcess.Run(["--headless", "--autoplay", "--play", "opening_song"], "", dir,
            TimeSpan.FromMinutes(1));
        output.WriteLine(run.Output);

        using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir, "prefs.json")));
        var stamp = DateTime.ParseExact(prefs.RootElement.GetProperty("strings").GetProperty("PlayerLiveConsumedTime").GetString()!,
            "MM/dd/yyyy HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
        // The stamp has whole seconds only, so the lower bound is cut to a whole second as well: a
        // start at 12:00:06.7 gives a bound of 12:00:05, and a stamp of 12:00:06 passes.
        Assert.InRange(stamp, before.AddTicks(-before.Ticks % TimeSpan.TicksPerSecond), DateTime.Now.AddSeconds(1));
        Assert.Equal(9, prefs.RootElement.GetProperty("ints").GetProperty("PlayerLives").GetInt32());
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public async Task Two_games_playing_at_once_on_one_data_folder_each_spend_a_life()
    {
        var dir = Directory.CreateTempSubdirectory("tandem-headless-").FullName;

        // DesktopProcess.Run hands back a finished run, so each call gets its own task to let the
        // two games overlap.
        var runs = Enumerable.Range(0, 2)
            .Select(_ => Task.Run(() => DesktopProcess.Run(["--headless", "--autoplay", "--play", "opening_song"], "", dir,
                TimeSpan.FromMinutes(1))))
            .ToArray();
        foreach (var run in await Task.WhenAll(runs))
        {
            output.WriteLine(run.Output);
            Assert.Equal(0, run.ExitCode);
        }

        using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir, "prefs.json")));
        // One play leaves 9 lives, so two must leave 8. If one game overwrote the other's change,
        // 9 would remain.
        Assert.Equal(8, prefs.RootElement.GetProperty("ints").GetProperty("PlayerLives").GetInt32());
        // No partly written file may be left behind by either game.
        Assert.Empty(Directory.GetFiles(dir, "*.part"));
        Directory.Delete(dir, recursive: true);
    }
}
