using System.Numerics;

namespace Tandem.Engine.Drawing;

/// <summary>A polyline through its positions, in world space or in its object's local space.</summary>
public sealed class LineRenderer : Drawable
{
    private Vector3[] _positions = Array.Empty<Vector3>();
    private int _count;

    /// <summary>Number of points; resizing keeps the existing ones.</summary>
    public int PositionCount
    {
        get => _count;
        set
        {
            if (value > _positions.Length)
            {
                Array.Resize(ref _positions, value);
            }
            _count = value;
        }
    }

    /// <summary>Positions are world points (true) or local to the object (false).</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Line width in world units.</summary>
    public float Width { get; set; } = 0.1f;

    /// <summary>Connect the last point to the first.</summary>
    public bool Loop { get; set; }

    /// <summary>Sets point <paramref name="index"/>.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }
        _positions[index] = position;
    }

    /// <summary>Point <paramref name="index"/>.</summary>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }
        return _positions[index];
    }

    /// <summary>Copies the points into <paramref name="destination"/>; returns how many were copied.</summary>
    public int GetPositions(Span<Vector3> destination)
    {
        var n = Math.Min(destination.Length, _count);
        _positions.AsSpan(0, n).CopyTo(destination);
        return n;
    }

    /// <summary>Replaces all points.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    /// <inheritdoc />
    protected internal override void Draw(RenderContext context)
    {
        if (_count < 2)
        {
            return;
        }
        var total = Loop ? _count + 1 : _count;
        var points = context.Points(total);
        for (var i = 0; i < total; i++)
        {
            var p = _positions[i % _count];
            points[i] = context.ToScreen(UseWorldSpace ? p : Transform.TransformPoint(p));
        }
        context.Renderer.DrawPolyline(points.AsSpan(0, total), context.ToPixels(Width), Color);
    }
}
