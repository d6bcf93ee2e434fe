using Xunit.Abstractions;

namespace Tandem.Desktop.Tests.Support;

/// <summary>Runs the program in a window until it quits and reads back the screenshot it took of its last frame.</summary>
public static class WindowShot
{
    /// <summary><paramref name="prepare"/>, when given, gets the run's data folder before the program starts;
    /// <paramref name="mustSay"/>, when given, is a line the run must have logged before its screenshot.</summary>
    public static PngImage Take(string name, IReadOnlyList<string> args, ITestOutputHelper output,
        IReadOnlyDictionary<string, string>? environment = null, Action<string>? prepare = null, string? mustSay = null)
    {
        using var display = XDisplay.Acquire();
        var dir = Directory.CreateTempSubdirectory($"tandem-{name}-").FullName;
        var shot = Path.Combine(dir, $"{name}.png");
        prepare?.Invoke(dir);

        var run = DesktopProcess.Run([.. args, "--screenshot", shot], display.Name, dir, TimeSpan.FromMinutes(2), environment);
        output.WriteLine(run.Output);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}");
        Assert.DoesNotContain("[Error]", run.Output, StringComparison.Ordinal);
        Assert.True(File.Exists(shot), "no screenshot was written");
        if (mustSay is not null)
        {
            var said = run.Output.IndexOf(mustSay, StringComparison.Ordinal);
            Assert.True(said >= 0 && said < run.Output.IndexOf("Screenshot written", StringComparison.Ordinal),
                $"the frame was taken before the run said \"{mustSay}\"");
        }
        var image = PngImage.Load(shot);
        Directory.Delete(dir, recursive: true);
        return image;
    }
}
