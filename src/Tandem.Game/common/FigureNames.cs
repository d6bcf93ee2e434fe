namespace Tandem.Game.Common;

/// <summary>The figures by the names players read (the add-song form's choice); files keep the scene names.</summary>
public static class FigureNames
{
    /// <summary>The figures in the order of their values (0 up), so that a choice's index is its value.</summary>
    public static IReadOnlyList<PlaySceneType> All { get; } = Enum.GetValues<PlaySceneType>();

    /// <summary>The name a player reads for <paramref name="figure"/>.</summary>
    public static string Of(PlaySceneType figure) => figure switch
    {
        PlaySceneType.Play2Rect => "Two Rectangles",
        PlaySceneType.PlayArcOverlap => "Arc Overlap",
        PlaySceneType.PlayCircle => "Circles",
        PlaySceneType.PlayCircleOverlap => "Circle Overlap",
        PlaySceneType.PlayDiamond => "Diamonds",
        PlaySceneType.PlayEclipse => "Eclipse",
        PlaySceneType.PlaySquare => "Squares",
        PlaySceneType.PlaySquareDiamond => "Square and Diamond",
        PlaySceneType.PlayTriangle => "Triangles",
        PlaySceneType.PlayTriangleOpposite => "Crossed Triangles",
        _ => figure.ToString(),
    };
}
