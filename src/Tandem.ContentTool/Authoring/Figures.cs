namespace Tandem.ContentTool.Authoring;

/// <summary>The names of the play figures, in the game's order; each is also the name of its play scene.</summary>
public static class Figures
{
    public static IReadOnlyList<string> Names { get; } = new[]
    {
        "Play2Rect", "PlayArcOverlap", "PlayCircle", "PlayCircleOverlap", "PlayDiamond",
        "PlayEclipse", "PlaySquare", "PlaySquareDiamond", "PlayTriangle", "PlayTriangleOpposite",
    };
}
