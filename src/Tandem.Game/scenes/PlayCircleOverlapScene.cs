using System.Numerics;
using Tandem.Game.Common;

namespace Tandem.Game.Scenes;

/// <summary>Two overlapping circles; each path runs through the other's circle after its station.</summary>
public static class PlayCircleOverlapScene
{
    private static readonly FigurePath _blue = FigurePath.Ellipse(Polarity.Positive, new Vector2(-1.7f, 0.1f), -3.1f, 3.1f, 120);

    public static Figure Figure { get; } = new(PlaySceneType.PlayCircleOverlap, _blue, _blue.Mirrored(Polarity.Negative));
}
