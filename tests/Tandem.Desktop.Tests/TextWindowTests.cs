using Tandem.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Tandem.Desktop.Tests;

/// <summary>
/// Song titles in a real window: characters the main font lacks come from a fallback font, and a title too
/// long for its box stays in it. The play scene's display shows the title and artist of a song the player
/// added (one the bundled host serves), at the top left beside the score.
/// </summary>
public sealed class TextWindowTests(ITestOutputHelper output)
{
    private const string Key = "foxglove_express";

    // reference pixels (1280x720): the title and artist labels, and the gap up to the score label
    private static readonly (int X0, int Y0, int X1, int Y1) Title = (28, 18, 668, 58);
    private static readonly (int X0, int Y0, int X1, int Y1) Artist = (28, 58, 668, 84);
    private static readonly (int X0, int Y0, int X1, int Y1) GapToScore = (672, 18, 888, 84);

    [Fact]
    public void Japanese_and_Cyrillic_titles_are_drawn_with_their_own_glyphs_not_question_marks()
    {
        var script = Shot("scripts", "夜明けの歌", "Ночной паром");
        // the same characters drawn as the "?" glyph each, blanks kept, as the font's own fallback would
        var questionMarks = Shot("question-marks", "?????", "?????? ?????");

        foreach (var (name, box) in new[] { ("title", Title), ("artist", Artist) })
        {
            int ink = Ink(script, box), differing = Differing(script, questionMarks, box);
            output.WriteLine($"{name}: {ink} pixels of text, {differing} differ from the question marks");
            Assert.True(ink > 100, $"the {name} shows hardly anything");
            Assert.True(differing > ink / 3, $"the {name} looks like question marks");
        }
    }

    [Fact]
    public void A_title_too_long_for_its_box_stays_inside_it()
    {
        var image = Shot("long-title", string.Concat(Enumerable.Repeat("A very long song title ", 8)), "An artist");

        Assert.True(Ink(image, Title) > 1000, "the title is not shown");
        Assert.Equal(0, Ink(image, GapToScore));
    }

    // Three seconds of frames: the play's song data is read in the background before its scene loads, and
    // the frame is only of use once the play scene shows (the run's log says so).
    private PngImage Shot(string name, string title, string artist) =>
        WindowShot.Take(name, ["--play", Key, "--frame-step", "0.0166667", "--quit-after", "3"], output,
            prepare: dir => File.WriteAllText(Path.Combine(dir, "CustomSongs.txt"), $"{Key}\t{title}\t{artist}\t60\tPlayCircle\n"),
            mustSay: "Scene PlayCircle loaded");

    // text is light on the dark field
    private static bool IsInk(PngImage image, int x, int y)
    {
        var (r, g, b) = image[x, y];
        return r + g + b > 3 * 90;
    }

    private static int Ink(PngImage image, (int X0, int Y0, int X1, int Y1) box) =>
        Pixels(image, box).Count(p => IsInk(image, p.X, p.Y));

    private static int Differing(PngImage a, PngImage b, (int X0, int Y0, int X1, int Y1) box) =>
        Pixels(a, box).Count(p => IsInk(a, p.X, p.Y) != IsInk(b, p.X, p.Y));

    private static IEnumerable<(int X, int Y)> Pixels(PngImage image, (int X0, int Y0, int X1, int Y1) box)
    {
        var scale = Math.Min(image.Width / 1280f, image.Height / 720f);
        for (var y = (int)(box.Y0 * scale); y < (int)(box.Y1 * scale); y++)
        {
            for (var x = (int)(box.X0 * scale); x < (int)(box.X1 * scale); x++)
            {
                yield return (x, y);
            }
        }
    }
}
