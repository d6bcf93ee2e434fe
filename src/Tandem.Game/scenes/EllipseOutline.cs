using System.Numerics;

namespace Tandem.Game.Scenes;

/// <summary>
/// The outline that <c>CircleDraw</c> traces on a path, with the same point rule (single-precision
/// angle accumulated in steps of 360 / segments, starting at the top), so a figure knows where
/// its station goes before the scene runs.
/// </summary>
public readonly record struct EllipseOutline(int Segments, float HorizRadius, float VertRadius)
{
    public Vector3[] Points()
    {
        var points = new Vector3[Segments + 1];
        float angle = 0f;
        for (int i = 0; i <= Segments; i++)
        {
            float r = angle * 0.0174532924f;
            points[i] = new Vector3(MathF.Sin(r) * HorizRadius, MathF.Cos(r) * VertRadius, 0f);
            angle += 360f / Segments;
        }
        return points;
    }
}
