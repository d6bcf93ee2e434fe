using System.Numerics;
using Tandem.Game.Common;

namespace Tandem.Game.Scenes;

/// <summary>Two circles side by side; notes come down the outer sides to stations at the bottom.</summary>
public static class PlayCircleScene
{
    // beside the station, on the outer side and a little below, clear of the path and of the timing meter beneath
    private static readonly Vector2 BesideTheStation = new(-1.2f, -0.55f);

    private static readonly FigurePath _blue = FigurePath.Ellipse(Polarity.Positive, new Vector2(-4f, 0.1f), -2.9f, 2.9f, 120,
        hint: BesideTheStation);

    public static Figure Figure { get; } = new(PlaySceneType.PlayCircle, _blue, _blue.Mirrored(Polarity.Negative));
}
