using System.Numerics;
using Tandem.Game.Common;

namespace Tandem.Game.Scenes;

/// <summary>Two wide arcs opening toward each other and crossing above and below the middle.</summary>
public static class PlayArcOverlapScene
{
    private static readonly FigurePath _blue = FigurePath.Arc(Polarity.Positive, new Vector2(1.5f, -0.5f), 3.6f, 60f, 300f, 96);

    public static Figure Figure { get; } = new(PlaySceneType.PlayArcOverlap, _blue, _blue.Mirrored(Polarity.Negative));
}
