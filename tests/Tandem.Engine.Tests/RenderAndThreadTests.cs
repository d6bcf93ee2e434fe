/*
 * Checks what a stepped world passes to its renderer, and on which thread background results
 * arrive. The drawing tests put a RecordingRenderer on the platform, build objects, call Step and
 * compare the recorded strings, whose order is the drawing order. The threading test starts work
 * with RunInBackground and steps until its callback has run, since delivery happens within a step.
 */
using System.Numerics;
using Tandem.Engine.Drawing;
using Tandem.Engine.UI;

namespace Tandem.Engine.Tests;

public class RenderAndThreadTests
{
    /// <summary>
    /// The label "score" is created first yet drawn last, because UI follows the world. The front
    /// circle is created before the other two drawables but has order 5, so it comes after them.
    /// The label with scale 0 leaves no call.
    /// </summary>
    [Fact]
    public void RenderDrawsWorldBySortingOrderThenUiAndSkipsHiddenUi()
    {
        using var t = new TestWorld();
        var renderer = new RecordingRenderer();
        t.Platform.Renderer = renderer;
        var label = t.World.CreateObject("score").AddComponent<Label>();
        label.Text = "12";
        var hidden = t.World.CreateObject("results").AddComponent<Label>();
        hidden.Text = "hidden";
        hidden.Transform.SetUniformScale(0);
        var front = t.World.CreateObject("front").AddComponent<CircleRenderer>();
        front.SortingOrder = 5;
        var back = t.World.CreateObject("back").AddComponent<CircleRenderer>();
        back.Transform.LocalPosition = new Vector3(1, 1, 0);
        var line = t.World.CreateObject("path").AddComponent<LineRenderer>();
        line.PositionCount = 3;

        t.World.Step();

        // 72 pixels per unit at 720 pixels height; world (1, 1) lands right of and above the centre
        Assert.Equal(new[] { "begin", "circle 712,288 r36", "polyline 3", "circle 640,360 r36", "text 12", "end" }, renderer.Calls);
    }

    /// <summary>
    /// In the first row the orders of 10 go first and ties keep creation order: r3, r6, r9, r1, r2,
    /// r4, r5, r7, r8. The row with int.MinValue and int.MaxValue would trip a comparison done by
    /// subtraction, which overflows.
    /// </summary>
    [Theory]
    // the pattern of many notes: each one's trail (behind) made after its circles (in front)
    [InlineData(new[] { 40, 40, 10, 40, 40, 10, 40, 40, 10 })]
    [InlineData(new[] { 3, -7, 0, 3, int.MinValue, int.MaxValue, -7, 0, 12, 11, 10, 9, 8, 7, 6, 5, 4, 2, 1 })]
    [InlineData(new[] { 1, 2, 2, 3 })]
    public void DrawablesAreDrawnByOrderThenInCreationOrder(int[] orders)
    {
        using var t = new TestWorld();
        var renderer = new RecordingRenderer();
        t.Platform.Renderer = renderer;
        for (var i = 0; i < orders.Length; i++)
        {
            var circle = t.World.CreateObject("c" + i).AddComponent<CircleRenderer>();
            circle.SortingOrder = orders[i];
            circle.Radius = (i + 1) / 72f; // one pixel per place, so the calls name their drawable
        }

        t.World.Step();
        Assert.Equal(Expected(orders), renderer.Calls.Where(c => c.StartsWith("circle")));

        // an order changed between frames takes effect in the next
        orders[0] = int.MaxValue;
        // In the second row this ties with the sixth circle at int.MaxValue, and c0, made earlier,
        // is drawn before it.
        t.World.Objects.Single(o => o.Name == "c0").GetComponent<CircleRenderer>()!.SortingOrder = orders[0];
        // The recorder keeps the first frame's calls unless they are cleared.
        renderer.Calls.Clear();
        t.World.Step();
        Assert.Equal(Expected(orders), renderer.Calls.Where(c => c.StartsWith("circle")));

        static IEnumerable<string> Expected(int[] orders) =>
            orders.Select((order, i) => (order, i)).OrderBy(x => x.order).ThenBy(x => x.i).Select(x => $"circle 640,360 r{x.i + 1}");
    }

    [Fact]
    public void RoundedRectangleRoundsItsBorderToo()
    {
        using var t = new TestWorld();
        var renderer = new RecordingRenderer();
        t.Platform.Renderer = renderer;
        var card = t.World.CreateObject("card").AddComponent<Rectangle>();
        card.Size = new Vector2(200, 100);
        card.Roundness = 0.25f;
        card.BorderColor = Color.White;
        card.BorderThickness = 3f;

        t.World.Step();

        Assert.Equal(new[] { "rect lines 3 round 0.25" }, renderer.Calls.Where(c => c.StartsWith("rect lines")));
        // The prefix "rect " also matches the border's "rect lines", so those are left out to find
        // the one filled rectangle.
        Assert.Single(renderer.Calls, c => c.StartsWith("rect ") && c.EndsWith(" round 0.25") && !c.StartsWith("rect lines"));
    }

    [Fact]
    public void BackgroundResultIsHandedToTheMainThreadInTheTaskStep()
    {
        using var t = new TestWorld();
        var mainThread = Environment.CurrentManagedThreadId;
        int? workerThread = null;
        int? deliveredOn = null;
        var result = 0;

        t.World.RunInBackground(() =>
        {
            workerThread = Environment.CurrentManagedThreadId;
            return 42;
        }, r =>
        {
            deliveredOn = Environment.CurrentManagedThreadId;
            result = r;
        });
        // A result of 0 means not delivered yet, which works because the job returns 42.
        Assert.True(t.World.StepUntil(() => result != 0));

        Assert.Equal(42, result);
        Assert.Equal(mainThread, deliveredOn);
        Assert.NotEqual(mainThread, workerThread);
    }
}
