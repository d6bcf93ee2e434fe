using Tandem.Desktop;
using Tandem.Desktop.Platform;
using Tandem.Engine.Hosting;
using Tandem.Engine.Storage;
using Tandem.Game;

var options = LaunchOptionsParser.Parse(args, out var error, out var help);
if (help)
{
    Console.WriteLine(LaunchOptionsParser.Usage);
    return 0;
}
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(LaunchOptionsParser.Usage);
    return 2;
}
var resources = Path.Combine(AppContext.BaseDirectory, "resources");
return options.Headless ? RunHeadless(options, resources) : RunWindow(options, resources);

static int RunHeadless(LaunchOptions options, string resources)
{
    // the desktop's update rate (drawing, were there a renderer, at 60 frames a second), so that a headless
    // play is judged as a play in the window
    var platform = HeadlessPlatform.Decoupled(RaylibPlatform.UpdateRate, 60, DataFolder.DefaultPath(), resources);
    platform.EchoLog = true;
    using var world = new World(platform, fixedDeltaTime: 1.0 / RaylibPlatform.UpdateRate);
    if (options.Screenshot is not null)
    {
        world.Logger.Warning("--screenshot needs a window; no screenshot is written with --headless");
    }
    return Session.Run(world, options, capture: null);
}

static int RunWindow(LaunchOptions options, string resources)
{
    using var platform = new RaylibPlatform(options.Touch, dataPath: null, resources);
    // one fixed step per frame: trigger contacts are found within a millisecond of a press
    using var world = new World(platform, fixedDeltaTime: 1.0 / RaylibPlatform.UpdateRate);
    foreach (var warning in platform.StartupWarnings)
    {
        world.Logger.Warning(warning);
    }
    return Session.Run(world, options, options.Screenshot is { } file
        ? () => platform.RaylibRenderer.CapturePath = Path.GetFullPath(file)
        : null);
}
