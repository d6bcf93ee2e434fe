using System.Numerics;

namespace Tandem.Engine.Drawing;

/// <summary>
/// Orthographic world camera: origin at the window centre, y up, <see cref="OrthographicSize"/> world units
/// from the centre to the top edge.
/// </summary>
public sealed class Camera
{
    /// <summary>Half of the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>World point the camera looks at.</summary>
    public Vector2 Center { get; set; }

    /// <summary>Colour the frame is cleared to.</summary>
    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>Screen pixels per world unit for a screen height.</summary>
    public float PixelsPerUnit(int screenHeight) => screenHeight / (2f * OrthographicSize);

    /// <summary>World point to screen pixels (top-left origin).</summary>
    public Vector2 WorldToScreen(Vector3 world, int screenWidth, int screenHeight)
    {
        var ppu = PixelsPerUnit(screenHeight);
        return new Vector2(
            screenWidth / 2f + (world.X - Center.X) * ppu,
            screenHeight / 2f - (world.Y - Center.Y) * ppu);
    }

    /// <summary>Screen pixels to a world point (z = 0).</summary>
    public Vector3 ScreenToWorld(Vector2 screen, int screenWidth, int screenHeight)
    {
        var ppu = PixelsPerUnit(screenHeight);
        return new Vector3(
            (screen.X - screenWidth / 2f) / ppu + Center.X,
            (screenHeight / 2f - screen.Y) / ppu + Center.Y,
            0);
    }
}
