namespace Tandem.Game.Common;

/// <summary>The play figures; each value's name is also the name of its play scene.</summary>
public enum PlaySceneType
{
    Play2Rect = 0,
    PlayArcOverlap = 1,
    PlayCircle = 2,
    PlayCircleOverlap = 3,
    PlayDiamond = 4,
    PlayEclipse = 5,
    PlaySquare = 6,
    PlaySquareDiamond = 7,
    PlayTriangle = 8,
    PlayTriangleOpposite = 9,
}
