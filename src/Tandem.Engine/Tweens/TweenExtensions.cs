using System.Numerics;
using Tandem.Engine.Core;
using Tandem.Engine.Drawing;

namespace Tandem.Engine.Tweens;

/// <summary>Tween factories. Each tween is owned by its target's object and starts playing by itself.</summary>
public static class TweenExtensions
{
    /// <summary>Uniform local scale to <paramref name="scale"/>.</summary>
    public static Tween ScaleTo(this Transform transform, float scale, double duration)
    {
        var tween = new Tween(TweenKind.Scale, transform.GameObject, duration, transform);
        tween.SetTarget(new Vector3(scale, scale, scale));
        return Play(transform.GameObject, tween);
    }

    /// <summary>World position to <paramref name="worldPosition"/>.</summary>
    public static Tween MoveTo(this Transform transform, Vector3 worldPosition, double duration)
    {
        var tween = new Tween(TweenKind.MoveWorld, transform.GameObject, duration, transform);
        tween.SetTarget(worldPosition);
        return Play(transform.GameObject, tween);
    }

    /// <summary>
    /// Local position through <paramref name="points"/> in order along straight segments; with linear
    /// easing equal path lengths take equal times. The array is read, never copied.
    /// </summary>
    public static Tween LocalPath(this Transform transform, Vector3[] points, double duration)
    {
        if (points.Length == 0)
        {
            throw new ArgumentException("A path needs at least one point.", nameof(points));
        }
        var tween = new Tween(TweenKind.LocalPath, transform.GameObject, duration, transform, points);
        return Play(transform.GameObject, tween);
    }

    /// <summary>A trail's start and end widths.</summary>
    public static Tween WidthsTo(this TrailRenderer trail, float startWidth, float endWidth, double duration)
    {
        var tween = new Tween(TweenKind.TrailWidths, trail.GameObject, duration, trail);
        tween.SetTarget(new Vector3(startWidth, endWidth, 0));
        return Play(trail.GameObject, tween);
    }

    /// <summary>A float from <paramref name="from"/> to <paramref name="to"/>, handed to a setter.</summary>
    public static Tween ValueTo(this GameObject owner, float from, float to, double duration, Action<float> setter)
    {
        var tween = new Tween(TweenKind.Value, owner, duration, setter);
        tween.SetFrom(new Vector3(from, 0, 0));
        tween.SetTarget(new Vector3(to, 0, 0));
        return Play(owner, tween);
    }

    private static Tween Play(GameObject owner, Tween tween)
    {
        owner.World.Tweens.Add(tween);
        return tween;
    }
}
