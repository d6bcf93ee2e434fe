using Tandem.Engine.Core;

namespace Tandem.Game.Calibration;

/// <summary>
/// For runs without a window: when the track is over, stores a usable result as the audio offset, writes
/// "Offset: N ms" (or why there is none) to standard output and ends the run.
/// </summary>
public class HeadlessCalibration : Component
{
    public CalibrationController Controller = null!;
    public TextWriter Output = Console.Out;

    /// <summary>Reports <paramref name="controller"/>'s result; call before the scene starts.</summary>
    public void Bind(CalibrationController controller)
    {
        Controller = controller;
        Controller.Finished += Report;
    }

    private void Report(CalibrationResult result)
    {
        if (Controller.Store())
        {
            Output.WriteLine("Offset: " + result.OffsetMs.ToString(System.Globalization.CultureInfo.InvariantCulture) + " ms");
        }
        else
        {
            Output.WriteLine("No offset: " + result.Counted + " taps near a click, " + CalibrationResult.MinCounted + " needed");
        }
        Output.Flush();
        World.RequestQuit();
    }
}
