/*
 * Tests for a flawless play first, then grades the rest by descending accuracy thresholds.
 */
namespace Tandem.Game.Gameplay;

/// <summary>Grades from a play's counts.</summary>
public static class Grades
{
    public static Grade Of(PlayResults results)
    {
        // Without the first test, zero hits and zero misses would earn S.
        if (results.Hits > 0 && results.Perfect == results.Hits && results.Misses == 0)
        {
            return Grade.S;
        }
        return results.Accuracy switch
        {
            >= 95 => Grade.A,
            >= 85 => Grade.B,
            >= 70 => Grade.C,
            _ => Grade.D,
        };
    }
}
