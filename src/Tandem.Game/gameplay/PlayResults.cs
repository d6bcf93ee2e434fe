using Tandem.Game.Common;

namespace Tandem.Game.Gameplay;

/// <summary>What a play has counted so far; at its end, what the results panel shows.</summary>
/// <param name="State">Where the play stands.</param>
/// <param name="Score">Points, hold bonuses included.</param>
/// <param name="Hits">Notes taken.</param>
/// <param name="PerfectHits">Notes taken wholly inside the bullet.</param>
/// <param name="Misses">Releases without a hit and notes that passed untaken, from the first hit on.</param>
/// <param name="PerfectStreak">Perfect hits in a row, capped.</param>
public readonly record struct PlayResults(GameState State, int Score, int Hits, int PerfectHits, int Misses, int PerfectStreak);
