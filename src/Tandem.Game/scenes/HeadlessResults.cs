using Tandem.Engine.Core;
using Tandem.Game.Gameplay;

namespace Tandem.Game.Scenes;

/// <summary>
/// For runs without a window: once the results panel shows, writes its four result lines, the two timing
/// lines and the best to standard output and ends the run.
/// </summary>
public class HeadlessResults : Component
{
    public InGameUiManager Display = null!;
    public TextWriter Output = Console.Out;

    private bool _written;

    protected override void Update()
    {
        if (_written || Display.PanelEndGame.Transform.LocalScale.X != 1f)
        {
            return;
        }
        _written = true;
        Output.WriteLine(Display.TextPlayInfoPerfect.Text);
        Output.WriteLine(Display.TextPlayInfoMiss.Text);
        Output.WriteLine(Display.TextPlayInfoSuccessRate.Text);
        Output.WriteLine(Display.TextPlayInfoScore.Text);
        Output.WriteLine(Display.TextPlayInfoMeanOffset?.Text);
        Output.WriteLine(Display.TextPlayInfoSpread?.Text);
        Output.WriteLine(Display.TextPlayInfoBest.Text);
        Output.Flush();
        World.RequestQuit();
    }
}
