using System.Numerics;

namespace Tandem.Engine.Drawing;

/// <summary>What a drawable needs to draw: the renderer, the camera, the screen and reusable buffers.</summary>
public sealed class RenderContext
{
    private Vector2[] _points = new Vector2[64];
    private float[] _widths = new float[64];
    private RectangleF[] _clips = new RectangleF[8];
    private int _clipDepth;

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

    /// <summary>Restricts drawing to <paramref name="rect"/> within the clip already in force, until the
    /// matching <see cref="PopClip"/>. Clips nest; the renderer itself only knows one at a time.</summary>
    public void PushClip(RectangleF rect)
    {
        var clip = _clipDepth > 0 ? _clips[_clipDepth - 1].Intersect(rect) : rect;
        if (_clipDepth == _clips.Length)
        {
            Array.Resize(ref _clips, _clips.Length * 2);
        }
        _clips[_clipDepth++] = clip;
        Renderer.BeginClip(clip);
    }

    /// <summary>Ends the innermost clip and restores the one around it.</summary>
    public void PopClip()
    {
        if (_clipDepth == 0)
        {
            throw new InvalidOperationException("PopClip without a matching PushClip");
        }
        _clipDepth--;
        if (_clipDepth > 0)
        {
            Renderer.BeginClip(_clips[_clipDepth - 1]);
        }
        else
        {
            Renderer.EndClip();
        }
    }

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
