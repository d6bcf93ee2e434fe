using System.Numerics;

namespace Tandem.Engine.Drawing;

/// <summary>What a drawable needs to draw: the renderer, the camera, the screen and reusable buffers.</summary>
public sealed class RenderContext
{
    private Vector2[] _points = new Vector2[64];
    private float[] _widths = new float[64];

    internal RenderContext(Camera camera) => Camera = camera;

    /// <summary>The renderer of this frame.</summary>
    public IRenderer Renderer { get; internal set; } = null!;

    /// <summary>The world camera.</summary>
    public Camera Camera { get; }

    /// <summary>Screen width in pixels.</summary>
    public int ScreenWidth { get; internal set; }

    /// <summary>Screen height in pixels.</summary>
    public int ScreenHeight { get; internal set; }

    /// <summary>World point to screen.</summary>
    public Vector2 ToScreen(Vector3 world) => Camera.WorldToScreen(world, ScreenWidth, ScreenHeight);

    /// <summary>World length to pixels.</summary>
    public float ToPixels(float worldLength) => worldLength * Camera.PixelsPerUnit(ScreenHeight);

    /// <summary>A point buffer of at least <paramref name="count"/> entries, reused across frames.</summary>
    public Vector2[] Points(int count)
    {
        if (_points.Length < count)
        {
            _points = new Vector2[Math.Max(count, _points.Length * 2)];
        }
        return _points;
    }

    /// <summary>A width buffer of at least <paramref name="count"/> entries, reused across frames.</summary>
    public float[] Widths(int count)
    {
        if (_widths.Length < count)
        {
            _widths = new float[Math.Max(count, _widths.Length * 2)];
        }
        return _widths;
    }
}
