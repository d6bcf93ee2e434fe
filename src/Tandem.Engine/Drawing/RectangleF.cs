using System.Numerics;

namespace Tandem.Engine.Drawing;

/// <summary>An axis-aligned rectangle; X, Y is the top-left corner in screen space.</summary>
public readonly record struct RectangleF(float X, float Y, float Width, float Height)
{
    /// <summary>True when the point lies inside.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>The area both rectangles cover (empty, at the nearer edge, when they do not meet).</summary>
    public RectangleF Intersect(RectangleF other)
    {
        var x = Math.Max(X, other.X);
        var y = Math.Max(Y, other.Y);
        var right = Math.Min(X + Width, other.X + other.Width);
        var bottom = Math.Min(Y + Height, other.Y + other.Height);
        return new RectangleF(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }

    /// <summary>The centre point.</summary>
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
}
