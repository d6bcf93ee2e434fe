using System.Diagnostics;
using Tandem.Engine.Hosting;
using Tandem.Game.Scenes;

namespace Tandem.Desktop;

/// <summary>
/// Logs how long after the process started the first frame was drawn, and when the song menu had
/// drawn a frame and so takes input: the start-up figures that matter to a player.
/// </summary>
internal sealed class StartUpReport(World world)
{
    private readonly DateTime _started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    private bool _firstFrame;
    private bool _menu;

    public void AfterFrame()
    {
        if (!_firstFrame)
        {
            _firstFrame = true;
            world.Logger.Info($"First frame drawn {Since():F2} s after start");
        }
        if (!_menu && world.Scenes.ActiveSceneName == HomeScene.Name)
        {
            _menu = true;
            world.Logger.Info($"Song menu ready {Since():F2} s after start");
        }
    }

    // how long the process has run, on the system clock the start time is read on, not the game's wall clock
    private double Since() => (DateTime.UtcNow - _started).TotalSeconds;
}
