/*
 * Defines a square and a diamond whose laps both measure 17.6 units, with the far points mirrored
 * at x = -4.11 and 4.11. Static fields initialise in textual order, so each must stay below those
 * it reads; moved above them, it would see zero or null.
 */
using System.Numerics;
using Tandem.Game.Common;

namespace Tandem.Game.Scenes;

/// <summary>A square and a diamond of equal side, overlapping; stations on their outer sides.</summary>
public static class PlaySquareDiamondScene
{
    private const float Side = 4.4f;

    private static readonly float _half = Side / 2f;

    private static readonly float _diagonal = Side / MathF.Sqrt(2f);

    private static readonly float _stationX = 1f + _diagonal;

    /// <summary>
    /// Puts the middle of the square's left side at -_stationX: -4.11 + 2.2 gives a centre of about
    /// -1.91.
    /// </summary>
    private static readonly float _squareX = -_stationX + _half;

    private static readonly FigurePath _blue = FigurePath.Through(
        Polarity.Positive,
        new Vector2(_squareX, -0.3f),
        [
            new(_squareX + _half, -0.3f), new(_squareX + _half, -0.3f + _half), new(_squareX - _half, -0.3f + _half),
            new(_squareX - _half, -0.3f - _half), new(_squareX + _half, -0.3f - _half), new(_squareX + _half, -0.3f),
        ],
        hint: new Vector2(-1.1f, 0f));

    private static readonly FigurePath _red = FigurePath.Through(
        Polarity.Negative,
        new Vector2(1f, -0.3f),
        [new(1f - _diagonal, -0.3f), new(1f, -0.3f + _diagonal), new(_stationX, -0.3f), new(1f, -0.3f - _diagonal), new(1f - _diagonal, -0.3f)],
        hint: new Vector2(1.1f, 0f));

    public static Figure Figure { get; } = new(PlaySceneType.PlaySquareDiamond, _blue, _red);
}
