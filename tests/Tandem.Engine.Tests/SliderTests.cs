/*
 * Checks that a slider keeps its value inside its range and that a finger on it moves the value,
 * not the scroll view around it. Range changes act at once, while scripted touches take effect at
 * the next Step.
 */
using System.Numerics;
using Tandem.Engine.UI;

namespace Tandem.Engine.Tests;

public class SliderTests
{
    [Fact]
    public void NarrowingTheRangeBringsTheValueIntoIt()
    {
        using var t = new TestWorld();
        var slider = t.World.CreateObject("volume").AddComponent<Slider>();
        var seen = new List<float>();
        slider.OnValueChanged += seen.Add;
        slider.Value = 0.8f;

        // The value 0.8 is pulled down to the new maximum, and OnValueChanged reports that too.
        slider.MaxValue = 0.5f;

        Assert.Equal(0.5f, slider.Value);
        Assert.Equal(1f, slider.NormalizedValue);
        Assert.Equal(new[] { 0.8f, 0.5f }, seen);
    }

    [Fact]
    public void FingerDragSetsTheValueEvenInsideAScrollView()
    {
        using var t = new TestWorld();
        var view = t.World.CreateObject("list").AddComponent<ScrollView>();
        view.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
        var content = t.World.CreateObject("content", view.Transform).AddComponent<Rectangle>();
        content.Stretch();
        content.Size = new Vector2(0, 600);
        view.Content = content;
        // 200 px wide, screen x 540..740, in the middle of the view
        var slider = t.World.CreateObject("volume", content.Transform).AddComponent<Slider>();
        slider.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 20));
        slider.MaxValue = 10;
        var input = t.Platform.ScriptedInput;
        t.World.Step();

        input.TouchBegin(0, new Vector2(560, 360));
        t.World.Step();
        // The press alone sets the value: (560 - 540) / 200 of 10 is 1.
        Assert.Equal(1, slider.Value, 3);
        // The finger goes to (690 - 540) / 200 of 10, which is 7.5, and also 60 pixels up, which
        // the view must not take as scrolling.
        input.TouchMove(0, new Vector2(690, 300));
        t.World.Step();
        input.TouchEnd(0, new Vector2(690, 300));
        t.World.Step();

        Assert.Equal(7.5f, slider.Value, 3);
        Assert.Equal(0, view.ScrollOffset);
    }
}
