using Tandem.Desktop.Platform;
using Tandem.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Tandem.Desktop.Tests;

/// <summary>The windowed game where no window can open: one line that says why and what to do, exit code 1.</summary>
public sealed class NoDisplayTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("")] // no display at all
    [InlineData(":4711")] // a display nobody serves
    public void Without_a_display_the_game_says_so_in_one_line_and_exits_with_1(string display)
    {
        var dir = Directory.CreateTempSubdirectory("tandem-nodisplay-").FullName;

        var run = DesktopProcess.Run(["--scene", "Home"], display, dir, TimeSpan.FromMinutes(1),
            new Dictionary<string, string> { ["WAYLAND_DISPLAY"] = "" });
        output.WriteLine(run.Output);

        Assert.Equal(1, run.ExitCode);
        Assert.Equal(NoDisplayException.Text, run.Output.Trim());
        Directory.Delete(dir, recursive: true);
    }
}
