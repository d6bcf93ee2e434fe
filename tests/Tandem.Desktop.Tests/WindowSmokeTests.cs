using System.Numerics;
using Tandem.Desktop.Demo;
using Tandem.Desktop.Tests.Support;
using Tandem.Engine.Drawing;
using Xunit.Abstractions;

namespace Tandem.Desktop.Tests;

/// <summary>Starts the real program in a window, lets the demo run and reads its last frame back.</summary>
public sealed class WindowSmokeTests(ITestOutputHelper output)
{
    private static readonly ColorProbe Probe = new(tolerance: 32, search: 2);
    private const float StationClearance = 0.7f;

    [Fact]
    public void DemoDrawsEachPathInItsSideColour()
    {
        var image = WindowShot.Take("smoke", ["--scene", "Demo", "--quit-after", "2"], output);
        var blue = ShareMatching(image, DemoScene.BluePath, DemoScene.Blue);
        var red = ShareMatching(image, DemoScene.RedPath, DemoScene.Red);
        var redOnBlue = ShareMatching(image, DemoScene.BluePath, DemoScene.Red);
        var blueOnRed = ShareMatching(image, DemoScene.RedPath, DemoScene.Blue);
        output.WriteLine($"{image.Width}x{image.Height}: blue path {blue:P0} blue, red path {red:P0} red");
        Assert.InRange(blue, 0.8, 1.0);
        Assert.InRange(red, 0.8, 1.0);
        // and not the other way round: each colour is only where its own path is
        Assert.InRange(redOnBlue, 0.0, 0.05);
        Assert.InRange(blueOnRed, 0.0, 0.05);
        Assert.False(Probe.Near(image, 8, 8, DemoScene.Blue) || Probe.Near(image, 8, 8, DemoScene.Red), "background is a side colour");
    }

    // share of evenly spaced points on the path (on screen, clear of the station) that show the colour
    private static double ShareMatching(PngImage image, Vector3[] path, Color color)
    {
        var station = DemoScene.StationPosition(path);
        int samples = 0, hits = 0;
        for (var i = 0; i < path.Length - 1; i++)
        {
            for (var t = 0f; t < 1f; t += 0.25f)
            {
                var world = Vector3.Lerp(path[i], path[i + 1], t);
                var (x, y) = ColorProbe.ToPixel(image, world);
                if (Vector3.Distance(world, station) < StationClearance
                    || x < Probe.Search || y < Probe.Search || x >= image.Width - Probe.Search || y >= image.Height - Probe.Search)
                {
                    continue;
                }
                samples++;
                hits += Probe.Near(image, x, y, color) ? 1 : 0;
            }
        }
        Assert.True(samples > 50, $"only {samples} points of the path are on screen");
        return hits / (double)samples;
    }
}
