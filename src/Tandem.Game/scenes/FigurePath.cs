using System.Numerics;
using Tandem.Game.Common;

namespace Tandem.Game.Scenes;

/// <summary>
/// One side's path of a figure: where its spawner sits, the polyline in the spawner's local space
/// (drawn by an outline drawer when <see cref="Outline"/> is set) and the station halfway along it.
/// </summary>
public sealed class FigurePath
{
    private static readonly Vector2 _defaultHint = new(0f, -1.2f);

    private readonly Vector3[] _localPoints;

    private FigurePath(Polarity polarity, Vector3 origin, Vector3[] localPoints, EllipseOutline? outline, Vector2 hintOffset)
    {
        Polarity = polarity;
        Origin = origin;
        _localPoints = localPoints;
        Outline = outline;
        HintOffset = hintOffset;
        Length = PathMath.Length(localPoints);
        Station = origin + PathMath.Midpoint(localPoints);
    }

    public Polarity Polarity { get; }

    /// <summary>World position of the spawner; the path's points are relative to it.</summary>
    public Vector3 Origin { get; }

    public IReadOnlyList<Vector3> LocalPoints => _localPoints;

    public EllipseOutline? Outline { get; }

    public float Length { get; }

    /// <summary>World position of the station: the arc-length midpoint of the path.</summary>
    public Vector3 Station { get; }

    /// <summary>Where the tap hint sits, relative to the station, in world units.</summary>
    public Vector2 HintOffset { get; }

    /// <summary>An ellipse traced from its top; a negative horizontal radius turns it the other way.</summary>
    public static FigurePath Ellipse(Polarity polarity, Vector2 centre, float horizRadius, float vertRadius, int segments, Vector2? hint = null)
    {
        var outline = new EllipseOutline(segments, horizRadius, vertRadius);
        return new FigurePath(polarity, new Vector3(centre, 0f), outline.Points(), outline, hint ?? _defaultHint);
    }

    /// <summary>A polyline through world points, held relative to <paramref name="origin"/>.</summary>
    public static FigurePath Through(Polarity polarity, Vector2 origin, Vector2[] worldPoints, Vector2? hint = null)
    {
        var local = worldPoints.Select(p => new Vector3(p - origin, 0f)).ToArray();
        return new FigurePath(polarity, new Vector3(origin, 0f), local, null, hint ?? _defaultHint);
    }

    /// <summary>A circular arc from <paramref name="fromDegrees"/> to <paramref name="toDegrees"/> (counter-clockwise from +x).</summary>
    public static FigurePath Arc(Polarity polarity, Vector2 centre, float radius, float fromDegrees, float toDegrees, int segments, Vector2? hint = null)
    {
        var points = new Vector2[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            double degrees = fromDegrees + (toDegrees - fromDegrees) * i / (double)segments;
            double radians = degrees * Math.PI / 180.0;
            points[i] = centre + new Vector2((float)(Math.Cos(radians) * radius), (float)(Math.Sin(radians) * radius));
        }
        return Through(polarity, centre, points, hint);
    }

    /// <summary>The same path mirrored in the screen's vertical centre line, for the other side.</summary>
    public FigurePath Mirrored(Polarity polarity)
    {
        var origin = Origin with { X = -Origin.X };
        var hint = HintOffset with { X = -HintOffset.X };
        if (Outline is { } outline)
        {
            var mirrored = outline with { HorizRadius = -outline.HorizRadius };
            return new FigurePath(polarity, origin, mirrored.Points(), mirrored, hint);
        }
        var local = _localPoints.Select(p => p with { X = -p.X }).ToArray();
        return new FigurePath(polarity, origin, local, null, hint);
    }

    /// <summary>The same path turned half a circle about the screen's centre, for the other side.</summary>
    public FigurePath Turned(Polarity polarity)
    {
        if (Outline is { } outline)
        {
            var turned = outline with { HorizRadius = -outline.HorizRadius, VertRadius = -outline.VertRadius };
            return new FigurePath(polarity, -Origin, turned.Points(), turned, -HintOffset);
        }
        return new FigurePath(polarity, -Origin, _localPoints.Select(p => -p).ToArray(), null, -HintOffset);
    }
}
