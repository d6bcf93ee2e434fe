/*
 * Turns linear progress into eased progress by stateless arithmetic, with no clamping, so callers
 * must keep the input within 0..1.
 */
using System.Runtime.CompilerServices;

namespace Tandem.Engine.Tweens;

/// <summary>Evaluates an <see cref="Ease"/> on a 0..1 progress.</summary>
public static class Easing
{
    /// <summary>Eased progress for <paramref name="t"/> in 0..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Evaluate(Ease ease, double t)
    {
        // the eases nearly every tween uses, without a call
        if (ease == Ease.OutQuad)
        {
            return 1 - (1 - t) * (1 - t);
        }
        return ease == Ease.Linear ? t : EvaluateOther(ease, t);
    }

    private static double EvaluateOther(Ease ease, double t)
    {
        switch (ease)
        {
            case Ease.InQuad:
                return t * t;
            case Ease.InOutQuad:
                // The halves meet at 0.5 and mirror each other: 0.25 gives 0.125, 0.75 gives
                // 0.875.
                return t < 0.5 ? 2 * t * t : 1 - Math.Pow(-2 * t + 2, 2) / 2;
            case Ease.OutCubic:
                return 1 - Math.Pow(1 - t, 3);
            case Ease.InOutSine:
                return -(Math.Cos(Math.PI * t) - 1) / 2;
            case Ease.OutBack:
                const double c1 = 1.70158;
                // One more than c1 so the curve starts at 0 (1 - c3 + c1); halfway it is already
                // about 1.088.
                const double c3 = c1 + 1;
                return 1 + c3 * Math.Pow(t - 1, 3) + c1 * Math.Pow(t - 1, 2);
            default:
                // Only values outside the enum get here, and they ease like OutQuad instead of
                // throwing.
                return 1 - (1 - t) * (1 - t);
        }
    }
}
