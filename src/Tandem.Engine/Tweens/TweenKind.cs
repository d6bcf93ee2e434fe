namespace Tandem.Engine.Tweens;

/// <summary>What a <see cref="Tween"/> changes.</summary>
public enum TweenKind
{
    /// <summary>Uniform local scale.</summary>
    Scale,

    /// <summary>World position.</summary>
    MoveWorld,

    /// <summary>Local position along a path of points.</summary>
    LocalPath,

    /// <summary>A trail's start and end widths.</summary>
    TrailWidths,

    /// <summary>A value passed to a setter.</summary>
    Value,
}
