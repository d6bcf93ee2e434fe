namespace Tandem.ContentTool.Authoring;

/// <summary>
/// Decides the side of each chart note so that both hands work: fast runs alternate, bar lines jump to
/// the other side, otherwise the melody's contour leads (up to red, down to blue), and no side gets a long run.
/// </summary>
public static class SideChooser
{
    public const int LongestRun = 3;
    private const double FastGap = 0.3;

    /// <summary>One entry per note, in time order: true for red.</summary>
    public static IReadOnlyList<bool> Choose(IReadOnlyList<ChartCandidate> notes, IReadOnlyList<bool> holds, Random random)
    {
        var sides = new List<bool>(notes.Count);
        var run = 0;
        var reds = 0;
        for (var i = 0; i < notes.Count; i++)
        {
            var red = i > 0 && Preferred(notes, holds, sides, i, random);
            if (i > 0)
            {
                var previous = sides[i - 1];
                var imbalance = (2 * reds) - i;
                if (red == previous && run >= LongestRun)
                {
                    red = !previous;
                }
                else if (red != previous && run == 1 && Math.Abs(imbalance) > 4 && red == imbalance > 0)
                {
                    // A soft switch toward the side that already has more notes is given up.
                    red = previous;
                }
            }

            run = i > 0 && red == sides[i - 1] ? run + 1 : 1;
            reds += red ? 1 : 0;
            sides.Add(red);
        }

        return sides;
    }

    private static bool Preferred(IReadOnlyList<ChartCandidate> notes, IReadOnlyList<bool> holds, List<bool> sides, int i, Random random)
    {
        var previous = sides[i - 1];
        if (holds[i - 1] || notes[i].Time - notes[i - 1].Time < FastGap || notes[i].Metric >= 4)
        {
            return !previous;
        }

        var rise = notes[i].MelodyPitch - notes[i - 1].MelodyPitch;
        return rise switch
        {
            > 0 => true,
            < 0 => false,
            0 => previous,
            // A rhythm note has no pitch to follow.
            null => random.Next(2) == 0,
        };
    }
}
