/*
 * Gathers the figures held by the scene classes into one list and finds one by its scene type.
 */
using Tandem.Game.Common;

namespace Tandem.Game.Scenes;

/// <summary>The figure of every play scene, by its <see cref="PlaySceneType"/>.</summary>
public static class PlayFigures
{
    public static IReadOnlyList<Figure> All { get; } =
    [
        Play2RectScene.Figure,
        PlayArcOverlapScene.Figure,
        PlayCircleScene.Figure,
        PlayCircleOverlapScene.Figure,
        PlayDiamondScene.Figure,
        PlayEclipseScene.Figure,
        PlaySquareScene.Figure,
        PlaySquareDiamondScene.Figure,
        PlayTriangleScene.Figure,
        PlayTriangleOppositeScene.Figure,
    ];

    /// <summary>
    /// Throws when no listed figure, or more than one, carries the scene type.
    /// </summary>
    public static Figure For(PlaySceneType scene) => All.Single(f => f.Scene == scene);
}
