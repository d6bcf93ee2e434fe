/*
 * Draws labels and text fields in a headless world and checks the text, size, position and clip
 * rectangles that reach the renderer. Most tests get a world and a recording renderer from
 * Rendered, add a control, step the world and read the recorded calls. At 1280 by 720 one design
 * unit is one pixel, so box sizes can be read as pixels; smaller and larger windows scale them.
 * Records pile up from frame to frame until a test clears them.
 */
using System.Numerics;
using Tandem.Engine.Drawing;
using Tandem.Engine.UI;
using Tandem.Tests.Shared;

namespace Tandem.Engine.Tests;

/// <summary>Text kept inside its box. The recording renderer measures half the size per character, so a
/// 28 px label spends 14 px on each character.</summary>
public class TextFitTests
{
    /// <summary>
    /// The caller must dispose the world it gets, which also runs the check for unexpected errors.
    /// Renderer and window size are set before the first step, so that the first frame already uses
    /// them.
    /// </summary>
    private static (TestWorld World, RecordingRenderer Renderer) Rendered(int width = 1280, int height = 720)
    {
        var t = new TestWorld();
        var renderer = new RecordingRenderer();
        t.Platform.Renderer = renderer;
        t.Platform.ScriptedInput.ScreenWidth = width;
        t.Platform.ScriptedInput.ScreenHeight = height;
        return (t, renderer);
    }

    /// <summary>
    /// The box is centred in the window and 40 px high: at 1280 by 720 a width of 200 spans x
    /// 540..740 and y 340..380.
    /// </summary>
    private static Label AddLabel(TestWorld t, string text, float width, TextOverflow overflow = TextOverflow.Ellipsis,
        Core.Transform? parent = null)
    {
        var label = new Core.GameObject("label", parent).AddComponent<Label>();
        label.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, 40));
        label.Text = text;
        label.Overflow = overflow;
        return label;
    }

    /// <summary>
    /// A box holds width / 14 characters. At 140 that is ten, so eleven letters become nine and the
    /// ellipsis. At 100 it is seven: the cut after six leaves "Hello " and the blank is dropped.
    /// Each note is two characters, so 56 px holds four; keeping three would split the second pair,
    /// and only one note stays.
    /// </summary>
    [Theory]
    [InlineData("Short", 100, "Short")]
    [InlineData("Abcdefghij", 140, "Abcdefghij")] // exactly as wide as the box
    [InlineData("Abcdefghijk", 140, "Abcdefghi\u2026")]
    [InlineData("Hello world again", 100, "Hello\u2026")] // the blank before the cut goes
    [InlineData("Abcdef", 20, "\u2026")]
    [InlineData("Abcdef", 10, "")]
    [InlineData("\U0001F3B5\U0001F3B5\U0001F3B5\U0001F3B5", 56, "\U0001F3B5\u2026")] // never half a pair
    public void TooLongTextIsCutShortWithAnEllipsis(string text, float width, string shown)
    {
        var (t, renderer) = Rendered();
        using var _ = t;
        var label = AddLabel(t, text, width);

        t.World.Step();

        Assert.Equal(shown, label.ShownText);
        // A text cut down to nothing is not drawn at all, not even as an empty string.
        Assert.Equal(shown.Length == 0 ? [] : new[] { shown }, renderer.Texts.Select(x => x.Text));
        Assert.True(renderer.MeasureText(shown, label.FontSize).X <= width);
    }

    /// <summary>
    /// Adding "three" to "one two" would make thirteen characters, one too many, so it starts the
    /// next line. When the third line is cut, eleven characters and the ellipsis fill its twelve
    /// places.
    /// </summary>
    [Theory]
    [InlineData("one two three four five six", "one two|three four|five six")]
    [InlineData("one two three four five six seven eight", "one two|three four|five six se\u2026")] // the rest ends the box
    [InlineData("abcdefghijklmnop", "abcdefghijk\u2026")] // a word wider than the box
    [InlineData("one\ntwo three", "one|two three")]
    [InlineData("short", "short")]
    public void WrappedTextBreaksBetweenWordsIntoTheLinesItsBoxHolds(string text, string shown)
    {
        var (t, renderer) = Rendered();
        using var _ = t;
        // 5 px a character and 12 px a line: three lines of twelve characters
        var label = AddLabel(t, text, 60, TextOverflow.Wrap);
        label.FontSize = 10;

        t.World.Step();

        var lines = shown.Split('|');
        // ShownText joins the lines with line breaks, while the renderer gets each line in a call
        // of its own.
        Assert.Equal(string.Join('\n', lines), label.ShownText);
        Assert.Equal(lines, renderer.Texts.Select(x => x.Text));
        var box = label.ScreenRect(1280, 720);
        Assert.All(renderer.Texts, x => Assert.True(renderer.MeasureText(x.Text, 10).X <= 60, x.Text));
        // one under the other, inside the box
        var tops = renderer.Texts.Select(x => x.Position.Y).ToList();
        Assert.Equal(tops.OrderBy(y => y), tops);
        Assert.True(tops[0] >= box.Y && tops[^1] + 12 <= box.Y + box.Height);
    }

    [Fact]
    public void ClippedLabelInsideAClippingViewClipsToBothAndRestoresTheView()
    {
        var (t, renderer) = Rendered();
        using var _ = t;
        var view = t.World.CreateObject("list").AddComponent<ScrollView>();
        view.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300)); // x 440..840, y 210..510
        var label = AddLabel(t, "A title much too long for its box", 200, TextOverflow.Clip, view.Transform);
        label.AnchoredPosition = new Vector2(-200, 0); // x 340..540, y 340..380: half of it outside the view
        var after = AddLabel(t, "after", 200, parent: view.Transform);

        t.World.Step();

        var calls = renderer.Calls.Where(c => c.StartsWith("clip") || c.StartsWith("end clip") || c.StartsWith("text")).ToList();
        // A clip call replaces the one before it, so returning to the view means sending its
        // rectangle again, and a single end clip closes everything. The second label uses the
        // ellipsis mode and adds no clip of its own.
        Assert.Equal(new[]
        {
            "clip 440,210,400,300",
            "clip 440,340,100,40", // the part of the label's box inside the view
            "text A title much too long for its box",
            "clip 440,210,400,300",
            "text after",
            "end clip",
        }, calls);
        // Clipping hides pixels only; the text itself stays whole.
        Assert.Equal("A title much too long for its box", label.ShownText);
    }

    /// <summary>
    /// A 640 px window halves sizes: 40 becomes 20, while 16 would become 8 and is raised to 12.
    /// The floor is the smaller of 12 and the designed size, which is why 10 stays 10.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 16f, 16f)]
    [InlineData(640, 360, 40f, 20f)]
    [InlineData(640, 360, 16f, 12f)] // would be 8 px: kept at the legible minimum
    [InlineData(640, 360, 10f, 10f)] // designed below the minimum: never larger than designed
    [InlineData(2560, 1440, 16f, 32f)]
    public void TextScalesWithTheWindowButNotBelowALegibleSize(int width, int height, float fontSize, float pixels)
    {
        var (t, renderer) = Rendered(width, height);
        using var _ = t;
        var label = AddLabel(t, "Hi", 400);
        label.FontSize = fontSize;

        t.World.Step();

        Assert.Equal(pixels, renderer.Texts.Single().Size);
    }

    [Fact]
    public void APopUpGrowingFromNothingIsNotHeldAtTheMinimumSize()
    {
        var (t, renderer) = Rendered(640, 360);
        using var _ = t;
        var label = AddLabel(t, "Hi", 400);
        label.FontSize = 16f;
        label.Transform.SetUniformScale(0.25f);

        t.World.Step();

        // The floor comes before the object's own scale: 16 * 0.5 is raised to 12, and 12 * 0.25
        // gives 3. Applied last, it would hold the label at 12 and hide the growth.
        Assert.Equal(12f * 0.25f, renderer.Texts.Single().Size);
    }

    [Fact]
    public void FocusedFieldScrollsToKeepTheCaretInViewAndShowsTheStartWhenLeft()
    {
        var (t, renderer) = Rendered();
        using var _ = t;
        var field = t.World.CreateObject("field").AddComponent<TextField>();
        field.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(216, 40)); // x 532..748, text from 540 to 740
        field.FontSize = 20f; // 10 px a character: 20 fit
        // The field needs the focus before the step that delivers the typed text.
        field.Focus();
        t.Platform.ScriptedInput.Type(new string('x', 30));
        t.World.Step();

        var (text, position, _) = renderer.Texts.Last();
        // The caret is taken to be the last rectangle drawn.
        var caret = Rect(renderer.Calls.Last(c => c.StartsWith("rect ")));
        Assert.Equal(new string('x', 30), text);
        Assert.Equal(740f - 2f - 300f, position.X, 3); // scrolled so that the text and the 2 px caret end at 740
        Assert.Equal(740f, caret.X + caret.Width, 3);
        Assert.Contains("clip 540,", string.Join("|", renderer.Calls));

        field.Unfocus();
        // Drops the focused frame's texts, so that Single below sees only what the unfocused field
        // draws.
        renderer.Texts.Clear();
        t.World.Step();

        var shown = renderer.Texts.Single();
        Assert.Equal(540f, shown.Position.X);
        // Without focus the text is cut like a label's: twenty characters fit, the last of them
        // the ellipsis.
        Assert.Equal(new string('x', 19) + TextFit.Ellipsis, shown.Text);
    }

    /// <summary>
    /// Reads back a recorded call such as "rect 738,350,2,20", ignoring whatever follows the next
    /// blank.
    /// </summary>
    private static RectangleF Rect(string call)
    {
        var parts = call["rect ".Length..].Split(' ')[0].Split(',').Select(float.Parse).ToArray();
        return new RectangleF(parts[0], parts[1], parts[2], parts[3]);
    }

    [Fact]
    public void FramesDrawingTheSameFittedTextAllocateNothing()
    {
        using var t = new TestWorld();
        // A recording renderer would store every call and so allocate by itself.
        t.Platform.Renderer = new MeasuringRenderer();
        t.Platform.ScriptedInput.ScreenWidth = 640;
        t.Platform.ScriptedInput.ScreenHeight = 360;
        for (var i = 0; i < 20; i++)
        {
            AddLabel(t, "A song title far too long to fit its entry " + i, 200, i % 2 == 0 ? TextOverflow.Ellipsis : TextOverflow.Clip);
        }
        var field = t.World.CreateObject("field").AddComponent<TextField>();
        field.Text = "a key longer than its field can show at once";
        field.Focus();
        // The first frames may allocate while the texts are fitted; only the repeats after them
        // are measured.
        t.World.StepFrames(3);

        var before = GC.GetAllocatedBytesForCurrentThread();
        t.World.StepFrames(30);

        // The counter covers this thread only, so other threads' allocations cannot disturb it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
