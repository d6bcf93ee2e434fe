using Tandem.Desktop;
using Tandem.Desktop.Platform;
using Tandem.Engine.Hosting;
using Tandem.Engine.Storage;
using Tandem.Engine.Timing;
using Tandem.Game;

var options = LaunchOptionsParser.Parse(args, out var error, out var help);
if (help)
{
    Console.WriteLine(LaunchOptionsParser.Usage);
    return 0;
}
if (options?.Version == true)
{
    Console.WriteLine(GameVersion.Banner);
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
    // The real data folder and the real time: lives regenerate as they do in the window. The desktop's
    // update rate (drawing, were there a renderer, at 60 frames a second): a play is judged as in the window.
    var platform = new HeadlessPlatform(DataFolder.DefaultPath(), resources)
    {
        DeltaTime = 1.0 / RaylibPlatform.UpdateRate,
        DrawRate = 60,
        EchoLog = true,
        WallClockOverride = new SystemWallClock(),
        StallAt = options.StallAt,
        StallSeconds = options.StallMs / 1000,
    };
    platform.SilentAudio.HiddenLatency = options.LatencyMs / 1000;
    using var world = new World(platform, fixedDeltaTime: 1.0 / RaylibPlatform.UpdateRate, firstLogLine: GameVersion.Banner);
    if (options.Screenshot is not null)
    {
        world.Logger.Warning("--screenshot needs a window; no screenshot is written with --headless");
    }
    return Session.Run(world, options, capture: null);
}

static int RunWindow(LaunchOptions options, string resources)
{
    RaylibPlatform platform;
    try
    {
        platform = new RaylibPlatform(options.Touch, dataPath: null, resources, options.WindowWidth, options.WindowHeight,
            options.FrameStep);
    }
    catch (NoDisplayException e)
    {
        Console.Error.WriteLine(e.Message);
        return 1;
    }
    using var _ = platform;
    // one fixed step per frame: trigger contacts are found within a millisecond of a press (frames of a
    // given step keep the engine's usual 10 ms steps)
    var fixedStep = options.FrameStep is null ? 1.0 / RaylibPlatform.UpdateRate : 0.01;
    using var world = new World(platform, fixedDeltaTime: fixedStep, firstLogLine: GameVersion.Banner);
    if (options.LatencyMs > 0)
    {
        world.Logger.Warning("--latency applies to the headless device only; a real device's latency is its own");
    }
    foreach (var warning in platform.StartupWarnings)
    {
        world.Logger.Warning(warning);
    }
    if (options.FrameStep is not null)
    {
        world.Logger.Info("--frame-step: the song plays silently, in step with the frames");
    }
    else if (platform.AudioReport is { } audio)
    {
        world.Logger.Info($"Audio device: {audio.Backend}, {audio.SampleRate} Hz, a buffer of {audio.BufferFrames} frames: "
            + $"output latency {audio.OutputLatency * 1000:F1} ms");
    }
    return Session.Run(world, options, options.Screenshot is { } file
        ? () => platform.RaylibRenderer.CapturePath = Path.GetFullPath(file)
        : null);
}
