using Tandem.Desktop.Content;
using Tandem.Desktop.Demo;
using Tandem.Engine.Hosting;
using Tandem.Game;
using Tandem.Game.Menu;
using Tandem.Game.Songs;

namespace Tandem.Desktop;

/// <summary>Sets up the world's scenes from the launch options and runs frames until it is time to quit.</summary>
public static class Session
{
    private static readonly TimeSpan BackgroundWait = TimeSpan.FromSeconds(5);

    /// <summary>Runs <paramref name="world"/>; <paramref name="capture"/>, when given, arms a screenshot of
    /// the next frame, which then is the last one. Returns the process exit code: 1 when a play asked for
    /// by key could not start.</summary>
    public static int Run(World world, LaunchOptions options, Action? capture)
    {
        world.Scenes.Register(DemoScene.Name, DemoScene.Build);
        EmbeddedContentHost.InstallIn(world);
        var configured = GameSetup.Configure(world, options);
        var first = options.Scene ?? configured;
        // A name that leads nowhere is a mistake on the command line, not a reason to play something else.
        var unknown = !world.Scenes.IsRegistered(first) ? $"There is no scene named {first}"
            : options.Song is { } key && !SongCatalog.LoadAll().Any(song => song.songKey == key) ? $"There is no shipped song with the key {key}"
            : null;
        if (unknown is not null)
        {
            Console.Error.WriteLine(unknown);
            return 1;
        }
        world.Scenes.LoadSceneAsync(first);
        // the headless platform stalls its own frame; a window really hangs, as when it is dragged
        var stallAt = options.Headless ? null : options.StallAt;
        var startUp = options.Headless ? null : new StartUpReport(world);
        while (!world.QuitRequested && !world.Platform.QuitRequested)
        {
            // frame time, so that a paused play still ends a scripted run
            if (options.QuitAfter is { } limit && world.Time.UnscaledTime >= limit)
            {
                break;
            }
            if (stallAt is { } at && world.Time.UnscaledTime >= at)
            {
                stallAt = null;
                world.Logger.Info($"Stalling one frame for {options.StallMs:F0} ms");
#pragma warning disable RS0030 // the stall --stall-at asks for, to see the play survive one
                Thread.Sleep(TimeSpan.FromMilliseconds(options.StallMs));
#pragma warning restore RS0030
            }
            if (options.FrameStep is not null)
            {
                // frames of fixed length make a repeatable run only if background work lands in the same frame
                world.WaitForBackground(BackgroundWait);
            }
            world.Step();
            startUp?.AfterFrame();
        }
        if (capture is not null)
        {
            capture();
            world.Step();
        }
        world.Logger.Info($"Quit after {world.Time.UnscaledTime:F2} s of engine time");
        return PlayLaunch.WasRefused(world) ? 1 : 0;
    }
}
