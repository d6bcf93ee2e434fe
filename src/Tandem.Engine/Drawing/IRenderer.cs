using System.Numerics;

namespace Tandem.Engine.Drawing;

/// <summary>
/// Draws in screen pixels (top-left origin). The world calls it only in the render step, between
/// <see cref="BeginFrame"/> and <see cref="EndFrame"/>: world drawables first (by sorting order), then UI.
/// </summary>
public interface IRenderer
{
    /// <summary>Starts a frame cleared to <paramref name="clear"/>.</summary>
    void BeginFrame(Color clear);

    /// <summary>Filled circle.</summary>
    void DrawCircle(Vector2 center, float radius, Color color);

    /// <summary>Circle outline.</summary>
    void DrawCircleLines(Vector2 center, float radius, float thickness, Color color);

    /// <summary>Connected line segments of one width.</summary>
    void DrawPolyline(ReadOnlySpan<Vector2> points, float width, Color color);

    /// <summary>A strip through <paramref name="points"/> with a width per point.</summary>
    void DrawTrail(ReadOnlySpan<Vector2> points, ReadOnlySpan<float> widths, Color color);

    /// <summary>Filled rectangle; <paramref name="roundness"/> 0..1 rounds the corners.</summary>
    void DrawRect(RectangleF rect, Color color, float roundness = 0f);

    /// <summary>Rectangle outline inside <paramref name="rect"/>; <paramref name="roundness"/> 0..1 rounds its
    /// corners the way <see cref="DrawRect"/> rounds a fill of the same rectangle.</summary>
    void DrawRectLines(RectangleF rect, float thickness, Color color, float roundness = 0f);

    /// <summary>An image stretched over <paramref name="rect"/>, tinted.</summary>
    void DrawImage(ImageAsset image, RectangleF rect, Color tint);

    /// <summary>Text with its top-left corner at <paramref name="position"/>.</summary>
    void DrawText(string text, Vector2 position, float size, Color color);

    /// <summary>Size of the text in pixels.</summary>
    Vector2 MeasureText(string text, float size);

    /// <summary>Restricts drawing to a rectangle until <see cref="EndClip"/>.</summary>
    void BeginClip(RectangleF rect);

    /// <summary>Ends the clip.</summary>
    void EndClip();

    /// <summary>Presents the frame.</summary>
    void EndFrame();
}
