using Tandem.Engine.Core;
using Tandem.Game.Common;
using Tandem.Game.Gameplay;

namespace Tandem.Game.Calibration;

/// <summary>
/// Autoplay in the calibration: taps every click, on the beat heard for a heard autoplay (the track's
/// position less the device's whole output latency) or on the track's clock otherwise, the two sides in
/// turn; when the track is over it applies the result, as a player would press Apply.
/// </summary>
public class CalibrationAutoplay : Component
{
    public AutoplayInput Autoplay = null!;
    public CalibrationController Controller = null!;

    /// <summary>Leave the result to someone else (a headless run prints and stores it itself).</summary>
    public bool KeepScene;

    /// <summary>Follows <paramref name="controller"/>'s runs; call before the scene starts.</summary>
    public void Bind(AutoplayInput autoplay, CalibrationController controller, bool keepScene)
    {
        Autoplay = autoplay;
        Controller = controller;
        KeepScene = keepScene;
        Controller.Began += Plan;
        Controller.Finished += _ =>
        {
            if (!KeepScene)
            {
                Controller.Apply();
            }
        };
    }

    private void Plan()
    {
        var world = World;
        var player = Controller.Player;
        Autoplay.Timeline = Autoplay.Heard ? () => AutoplayDriver.HeardTime(world, player) : () => player.TimeD;
        Autoplay.Reset();
        for (var i = 0; i < Controller.Clicks.Count; i++)
        {
            Autoplay.Schedule(i % 2 == 0 ? Polarity.Positive : Polarity.Negative, Controller.Clicks[i], 0f);
        }
    }
}
