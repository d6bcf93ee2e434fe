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
            bool red;
            if (i == 0)
            {
                red = false;
            }
            else
            {
                var previous = sides[i - 1];
                var gap = notes[i].Time - notes[i - 1].Time;
                var rise = notes[i].MelodyPitch - notes[i - 1].MelodyPitch;
                if (holds[i - 1] || gap < FastGap || notes[i].Metric >= 4)
                {
                    red = !previous;
                }
                else if (rise is > 0)
                {
                    red = true;
                }
                else if (rise is < 0)
                {
                    red = false;
                }
                else
                {
                    red = rise == 0 ? previous : random.Next(2) == 0;
                }

                var imbalance = (2 * reds) - i;
                if (red == previous && run >= LongestRun)
                {
                    red = !previous;
                }
                else if (red != previous && run == 1 && Math.Abs(imbalance) > 4 && red == imbalance > 0)
                {
                    // Lean toward the side that has had fewer notes when the choice is soft.
                    red = previous;
                }

                run = red == previous ? run + 1 : 1;
            }

            if (i == 0)
            {
                run = 1;
            }

            reds += red ? 1 : 0;
            sides.Add(red);
        }

        return sides;
    }
}
