using System.Diagnostics;
using System.Globalization;
using Tandem.Desktop.Tests.Support;
using Tandem.Game.Scenes;
using Xunit.Abstractions;

namespace Tandem.Desktop.Tests;

/// <summary>Clicks in the real window through the X server (xdotool), as a mouse would.</summary>
public sealed class WindowClickTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private static readonly Dictionary<string, string> SilentAudio = new() { ["PULSE_SERVER"] = "unix:/nonexistent" };

    // The first song's Play button in the song menu, in the window's pixels: the window opens at the
    // reference size, so the menu's reference layout lies on it as it is. The list starts 168 px from the
    // top (its card at 104, the list 64 into it) and its right edge is at 752 (card at 32, list 16 in and
    // 704 wide); the button is 84 wide, 16 from the entry's right edge, centred on the entry's height.
    private const int PlayX = 752 - 16 - (84 / 2);
    private const int PlayY = 168 + ((int)HomeScene.EntryHeight / 2);

    [Theory]
    [InlineData(10, false)]
    [InlineData(1, false)]
    // mouse presses as touches: the game takes its touch path
    [InlineData(10, true)]
    [InlineData(1, true)]
    public void A_short_click_on_a_song_s_Play_button_starts_its_play(int milliseconds, bool touch)
    {
        using var display = XDisplay.Acquire();
        var dir = Directory.CreateTempSubdirectory("tandem-click-").FullName;
        try
        {
            string[] args = touch ? ["--scene", "Home", "--quit-after", "120", "--touch"] : ["--scene", "Home", "--quit-after", "120"];
            using var game = RunningProgram.Start(args, display.Name, dir, SilentAudio);
            Assert.True(game.WaitForLine("Song list filled", Patience), "the song menu did not fill:\n" + game.Output);

            var window = XdoTool(display, "search", "--sync", "--onlyvisible", "--name", "^Tandem$").Split('\n')[0];
            XdoTool(display, "mousemove", "--window", window, Invariant(PlayX), Invariant(PlayY));
            // press and release that far apart, whatever the window is doing at the time
            XdoTool(display, "mousedown", "1", "sleep", Invariant(milliseconds / 1000.0), "mouseup", "1");

            var started = game.WaitForLine("Loading scene Play", Patience);
            output.WriteLine(game.Output);
            Assert.True(started, $"a {milliseconds} ms click on Play did not start the play");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static string Invariant(double value) => value.ToString(CultureInfo.InvariantCulture);

    private static string XdoTool(XDisplay display, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["DISPLAY"] = display.Name;
        using var process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start");
        var text = process.StandardOutput.ReadToEnd();
        var errors = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(Patience), "xdotool did not finish");
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {errors}");
        return text.Trim();
    }
}
