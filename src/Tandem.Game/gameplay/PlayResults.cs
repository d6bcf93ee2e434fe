namespace Tandem.Game.Gameplay;

/// <summary>The counts of one play: hits (perfect or plain), perfect hits, counted misses, score and the
/// longest run of perfect hits.</summary>
public readonly record struct PlayResults(int Hits, int Perfect, int Misses, int Score, int LongestPerfectRun)
{
    /// <summary>Hits that were not perfect.</summary>
    public int Plain => Hits - Perfect;

    /// <summary>Whole percent of hits among hits and misses, truncated; 0 when there were neither.</summary>
    public int Accuracy => Hits + Misses <= 0 ? 0 : Hits * 100 / (Hits + Misses);

    /// <summary>The play's grade.</summary>
    public Grade Grade => Grades.Of(this);
}
