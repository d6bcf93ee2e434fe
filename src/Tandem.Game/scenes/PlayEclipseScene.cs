using System.Numerics;
using Tandem.Game.Common;

namespace Tandem.Game.Scenes;

/// <summary>Two flat ellipses, one high and one low, overlapping in the middle; stations where they pass each other.</summary>
public static class PlayEclipseScene
{
    private static readonly FigurePath _blue = FigurePath.Ellipse(Polarity.Positive, new Vector2(-2.6f, 1.2f), -4.2f, 1.9f, 120);

    public static Figure Figure { get; } = new(PlaySceneType.PlayEclipse, _blue, _blue.Turned(Polarity.Negative));
}
