using System.Numerics;
using Tandem.Game.Common;

namespace Tandem.Game.Scenes;

/// <summary>One triangle pointing up and one pointing down, overlapping; each station halfway down an outer side.</summary>
public static class PlayTriangleOppositeScene
{
    private const float Side = 5.4f;

    private static readonly float _baseY = 2.2f - Side * MathF.Sqrt(3f) / 2f;

    private static readonly FigurePath _blue = FigurePath.Through(
        Polarity.Positive,
        new Vector2(-1.2f, -0.3f),
        [new(-1.2f + Side / 2f, _baseY), new(-1.2f, 2.2f), new(-1.2f - Side / 2f, _baseY), new(-1.2f + Side / 2f, _baseY)],
        hint: new Vector2(-1.1f, 0f));

    public static Figure Figure { get; } = new(PlaySceneType.PlayTriangleOpposite, _blue, _blue.Turned(Polarity.Negative));
}
