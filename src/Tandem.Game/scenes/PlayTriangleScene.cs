using System.Numerics;
using Tandem.Game.Common;

namespace Tandem.Game.Scenes;

/// <summary>Two triangles pointing at each other; the stations sit on the inner points.</summary>
public static class PlayTriangleScene
{
    private static readonly float _outerX = -1.2f - 5.8f * MathF.Sqrt(3f) / 2f;

    private static readonly FigurePath _blue = FigurePath.Through(
        Polarity.Positive,
        new Vector2(-3.2f, -0.4f),
        [new(_outerX, -0.4f), new(_outerX, 2.5f), new(-1.2f, -0.4f), new(_outerX, -3.3f), new(_outerX, -0.4f)]);

    public static Figure Figure { get; } = new(PlaySceneType.PlayTriangle, _blue, _blue.Mirrored(Polarity.Negative));
}
