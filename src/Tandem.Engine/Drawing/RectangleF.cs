using System.Numerics;

namespace Tandem.Engine.Drawing;

/// <summary>An axis-aligned rectangle; X, Y is the top-left corner in screen space.</summary>
public readonly record struct RectangleF(float X, float Y, float Width, float Height)
{
    /// <summary>True when the point lies inside.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>The centre point.</summary>
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
}
