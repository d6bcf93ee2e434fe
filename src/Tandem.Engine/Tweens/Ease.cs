namespace Tandem.Engine.Tweens;

/// <summary>Easing curves; <see cref="OutQuad"/> is the default.</summary>
public enum Ease
{
    /// <summary>Constant speed.</summary>
    Linear,

    /// <summary>Decelerating quadratic (the default).</summary>
    OutQuad,

    /// <summary>Accelerating quadratic.</summary>
    InQuad,

    /// <summary>Quadratic in, then out.</summary>
    InOutQuad,

    /// <summary>Decelerating cubic.</summary>
    OutCubic,

    /// <summary>Sine in, then out.</summary>
    InOutSine,

    /// <summary>Overshoots slightly, then settles.</summary>
    OutBack,
}
