using System.Numerics;
using Tandem.Game.Common;

namespace Tandem.Game.Scenes;

/// <summary>Two squares side by side; notes start on the outer sides and meet the stations on the inner sides.</summary>
public static class PlaySquareScene
{
    private static readonly FigurePath _blue = FigurePath.Through(
        Polarity.Positive,
        new Vector2(-4.4f, -0.2f),
        [new(-6.9f, -0.2f), new(-6.9f, 2.3f), new(-1.9f, 2.3f), new(-1.9f, -2.7f), new(-6.9f, -2.7f), new(-6.9f, -0.2f)],
        hint: new Vector2(1.1f, 0f));

    public static Figure Figure { get; } = new(PlaySceneType.PlaySquare, _blue, _blue.Mirrored(Polarity.Negative));
}
