using Tandem.Game.Gameplay;

namespace Tandem.Game.Scores;

/// <summary>The best play of one song at one difficulty: its score, accuracy in whole percent and grade.</summary>
public sealed record BestScore(int Score, int Accuracy, Grade Grade);
