using System.Numerics;
using Tandem.Game.Common;

namespace Tandem.Game.Scenes;

/// <summary>Two wide rectangles interlocked like chain links; each station on its outer end.</summary>
public static class Play2RectScene
{
    private static readonly FigurePath _blue = FigurePath.Through(
        Polarity.Positive,
        new Vector2(-1.3f, 1f),
        [new(2.5f, 1f), new(2.5f, 2.4f), new(-5.1f, 2.4f), new(-5.1f, 1f), new(-5.1f, -0.4f), new(2.5f, -0.4f), new(2.5f, 1f)],
        hint: new Vector2(-1.1f, 0f));

    public static Figure Figure { get; } = new(PlaySceneType.Play2Rect, _blue, _blue.Turned(Polarity.Negative));
}
