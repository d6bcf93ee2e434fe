/*
 * Checks scrolling by finger, mouse and wheel, its limits, and how the view shares input with the
 * rows in its list. MakeList builds the view with longer content, AddRow puts buttons into it, and
 * Drag plays a whole press, move and release through scripted input. Input and layout take effect
 * in Step, so the tests step the world before they read a result.
 */
using System.Numerics;
using Tandem.Engine.UI;

namespace Tandem.Engine.Tests;

public class ScrollViewTests
{
    // a 400x300 view in the middle of the canvas (screen y 210..510 at 1280x720) over a 1000 px list
    private static (ScrollView View, Rectangle Content) MakeList(TestWorld t)
    {
        var view = t.World.CreateObject("list").AddComponent<ScrollView>();
        view.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
        var content = t.World.CreateObject("content", view.Transform).AddComponent<Rectangle>();
        // The content hangs from the view's top edge. Anchors 0 to 1 with size 0 make it as wide
        // as the view, and scrolling ends at 1000 - 300 = 700.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.Size = new Vector2(0, 1000);
        view.Content = content;
        return (view, content);
    }

    /// <summary>
    /// Places a 300 by 50 row whose upper edge lies top pixels below the content's start; y grows
    /// upwards in Place, hence the minus sign. With top 0 it covers screen y 210 to 260.
    /// </summary>
    private static Button AddRow(TestWorld t, Rectangle content, float top)
    {
        var row = t.World.CreateObject("row", content.Transform).AddComponent<Button>();
        row.Place(new Vector2(0.5f, 1), new Vector2(0, -top), new Vector2(300, 50), new Vector2(0.5f, 1));
        return row;
    }

    /// <summary>
    /// Gives the press, each point of the path and the release a frame of their own, so the world
    /// sees the movement step by step. With an empty path the release falls on the starting point.
    /// </summary>
    private static void Drag(TestWorld t, bool touch, Vector2 from, params Vector2[] path)
    {
        var input = t.Platform.ScriptedInput;
        if (touch)
        {
            input.TouchBegin(0, from);
        }
        else
        {
            input.MouseDown(from);
        }
        t.World.Step();
        foreach (var p in path)
        {
            if (touch)
            {
                input.TouchMove(0, p);
            }
            else
            {
                input.MoveMouse(p);
            }
            t.World.Step();
        }
        var end = path.Length > 0 ? path[^1] : from;
        if (touch)
        {
            input.TouchEnd(0, end);
        }
        else
        {
            input.MouseUp(end);
        }
        t.World.Step();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ContentFollowsTheDraggingPointerWithinItsLength(bool touch)
    {
        using var t = new TestWorld();
        var (view, content) = MakeList(t);
        t.World.Step();

        Drag(t, touch, new Vector2(640, 450), new Vector2(640, 350));
        Assert.Equal(100, view.ScrollOffset, 3);
        Assert.Equal(100, content.AnchoredPosition.Y, 3);

        Drag(t, touch, new Vector2(640, 450), new Vector2(640, -5000));
        // From 100 the drag asks for 5450 more, but the offset stops at 700; the drag back stops
        // at 0 in the same way.
        Assert.Equal(700, view.ScrollOffset, 3);
        Drag(t, touch, new Vector2(640, 250), new Vector2(640, 5000));
        Assert.Equal(0, view.ScrollOffset, 3);
    }

    [Fact]
    public void PressOnARowThatMovesScrollsInsteadOfClicking()
    {
        using var t = new TestWorld();
        var (view, content) = MakeList(t);
        var row = AddRow(t, content, 0);
        var clicks = 0;
        row.OnClick += () => clicks++;
        t.World.Step();

        // Five pixels of movement still count as a click and do not scroll.
        Drag(t, true, new Vector2(640, 230), new Vector2(640, 225));
        Assert.Equal(1, clicks);
        Assert.Equal(0, view.ScrollOffset);

        Drag(t, true, new Vector2(640, 230), new Vector2(640, 200), new Vector2(640, 150));
        Assert.Equal(1, clicks);
        // The offset is the whole way from the press, 230 - 150 = 80, with nothing lost to telling
        // a drag from a click.
        Assert.Equal(80, view.ScrollOffset, 3);
    }

    [Fact]
    public void RowScrolledOutOfTheViewTakesNoClick()
    {
        using var t = new TestWorld();
        var (view, content) = MakeList(t);
        var row = AddRow(t, content, 400); // below the 300 px view until scrolled
        var clicks = 0;
        row.OnClick += () => clicks++;
        t.World.Step();
        // The row's centre is 400 + 25 below the view's top at 210, so y 635, outside the view
        // that ends at 510. Scrolled by 300 it lies at 335, inside.
        var rowCentre = new Vector2(640, 210 + 425);

        t.Platform.ScriptedInput.Click(rowCentre);
        t.World.Step();
        view.ScrollOffset = 300;
        t.World.Step();
        t.Platform.ScriptedInput.Click(rowCentre - new Vector2(0, 300));
        t.World.Step();

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void WheelScrollsTheViewUnderTheMouseUnlessSomethingLiesOverIt()
    {
        using var t = new TestWorld();
        var (view, content) = MakeList(t);
        AddRow(t, content, 0);
        var input = t.Platform.ScriptedInput;
        input.MoveMouse(new Vector2(640, 230)); // over the row
        input.Scroll(-2);
        t.World.Step();
        Assert.Equal(2 * view.WheelStep, view.ScrollOffset, 3);

        var overlay = t.World.CreateObject("popup").AddComponent<Panel>();
        overlay.Stretch();
        t.World.Step();
        input.Scroll(-2);
        t.World.Step();

        Assert.Equal(2 * view.WheelStep, view.ScrollOffset, 3);
    }

    /// <summary>
    /// At 2560x1440 the canvas is scaled by two and still 720 high, so the end stays at 780; at
    /// 1280x1024 it is 1024 high and the end is 476.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1500 - 720)]
    [InlineData(2560, 1440, 1500 - 720)]
    [InlineData(1280, 1024, 1500 - 1024)] // a taller window shows more of a stretched list
    public void StretchedViewScrollsNoFurtherThanItsEnd(int width, int height, float end)
    {
        using var t = new TestWorld();
        t.Platform.ScriptedInput.ScreenWidth = width;
        t.Platform.ScriptedInput.ScreenHeight = height;
        var (view, content) = MakeList(t);
        view.Stretch();
        content.Size = new Vector2(0, 1500);
        t.World.Step();

        t.Platform.ScriptedInput.MoveMouse(new Vector2(width / 2f, height / 2f));
        t.Platform.ScriptedInput.Scroll(-100);
        t.World.Step();

        Assert.Equal(end, view.ScrollOffset, 3);
    }
}
