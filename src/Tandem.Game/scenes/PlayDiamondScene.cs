using System.Numerics;
using Tandem.Game.Common;

namespace Tandem.Game.Scenes;

/// <summary>Two diamonds side by side, each station on the inner corner.</summary>
public static class PlayDiamondScene
{
    private static readonly FigurePath _blue = FigurePath.Through(
        Polarity.Positive,
        new Vector2(-4.2f, -0.3f),
        [new(-7.4f, -0.3f), new(-4.2f, 2.9f), new(-1f, -0.3f), new(-4.2f, -3.5f), new(-7.4f, -0.3f)]);

    public static Figure Figure { get; } = new(PlaySceneType.PlayDiamond, _blue, _blue.Mirrored(Polarity.Negative));
}
