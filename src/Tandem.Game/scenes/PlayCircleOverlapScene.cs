using System.Numerics;
using Tandem.Engine.Core;
using Tandem.Game.Common;

namespace Tandem.Game.Scenes;

/// <summary>Two overlapping circles; each path runs through the other's circle after its station.</summary>
public static class PlayCircleOverlapScene
{
    private static readonly FigurePath _blue = FigurePath.Ellipse(Polarity.Positive, new Vector2(-1.7f, 0.1f), -3.1f, 3.1f, 120);

    public static Figure Figure { get; } = new(PlaySceneType.PlayCircleOverlap, _blue, _blue.Mirrored(Polarity.Negative));

    /// <summary>D of this figure.</summary>
    public static float TravelDuration => Figure.TravelDuration;

    /// <summary>The world position of a side's station.</summary>
    public static Vector3 StationPosition(Polarity side) => side == Polarity.Positive ? Figure.Blue.Station : Figure.Red.Station;

    public static void Build(Scene scene) => PlaySceneBuilder.Build(scene, Figure);
}
