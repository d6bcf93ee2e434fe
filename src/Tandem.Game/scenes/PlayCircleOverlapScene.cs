using System.Numerics;
using Tandem.Engine.Core;
using Tandem.Game.Common;

namespace Tandem.Game.Scenes;

/// <summary>Two overlapping circles; each path runs through the other's circle after its station.</summary>
public static class PlayCircleOverlapScene
{
    private const int Segments = 120;

    /// <summary>The circle whose outline of <see cref="Segments"/> sides runs a 2-second travel each way.</summary>
    private static readonly float _radius = 2f * 2f * PlayTuning.NoteSpeed / (2f * Segments * MathF.Sin(MathF.PI / Segments));

    // beside the station, on the outer side and a little below, clear of the path and of the timing meter beneath
    private static readonly Vector2 BesideTheStation = new(-1.2f, -0.55f);

    private static readonly FigurePath _blue = FigurePath.Ellipse(Polarity.Positive, new Vector2(-1.6f, 0.1f), -_radius, _radius, Segments,
        hint: BesideTheStation);

    public static Figure Figure { get; } = new(PlaySceneType.PlayCircleOverlap, _blue, _blue.Mirrored(Polarity.Negative));

    /// <summary>D of this figure.</summary>
    public static float TravelDuration => Figure.TravelDuration;

    /// <summary>The world position of a side's station.</summary>
    public static Vector3 StationPosition(Polarity side) => side == Polarity.Positive ? Figure.Blue.Station : Figure.Red.Station;

    public static void Build(Scene scene) => PlaySceneBuilder.Build(scene, Figure);
}
