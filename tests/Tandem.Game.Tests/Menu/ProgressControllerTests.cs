/*
 * Checks that ProgressController turns a share from 0 to 1 into the width of its filled bar. The
 * test builds a small panel by hand, binds the parts to the controller and steps the world once
 * before it reports progress.
 */
using System.Numerics;
using Tandem.Engine.UI;
using Tandem.Game.Common;
using Tandem.Game.Menu;
using Tandem.Game.Tests.Support;

namespace Tandem.Game.Tests.Menu;

public sealed class ProgressControllerTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tandem-progress-" + Guid.NewGuid().ToString("N"));
    private readonly TestGame _game;

    public ProgressControllerTests()
    {
        _game = TestGame.ForHome(_data);
    }

    public void Dispose()
    {
        // The game goes first, so that it is done with its files before the folder is deleted with
        // all its contents.
        _game.Dispose();
        Directory.Delete(_data, true);
    }

    /// <summary>
    /// The mask is 600 wide, so a share of 0.5 gives a fill of 300; the height stays at 10.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 300f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 600f)]
    public void TheFilledPartFollowsTheShareOfTheFrameWidth(float progress, float width)
    {
        var panel = _game.World.CreateObject("Panel");
        var bar = _game.World.CreateObject("Bar", panel.Transform);
        var mask = HomeUi.Add<Rectangle>(bar, "Mask", 0, 0, 600, 10);
        var fill = HomeUi.Add<Rectangle>(bar, "Fill", 0, 0, 0, 10);
        var label = HomeUi.Add<Label>(panel, "Text", 0, 0, 10, 10);
        var confirm = HomeUi.Add<Button>(panel, "Confirm", 0, 0, 10, 10);
        var controller = panel.AddComponent<ProgressController>();
        // One label stands in all three text places, since only the fill is measured here.
        controller.Bind(bar, mask, fill, label, label, label, confirm);
        _game.World.Step();

        controller.UpdateProgress(progress);

        Assert.Equal(new Vector2(width, 10f), fill.Size);
        Assert.Same(controller, ProgressController.Instance);
    }
}
