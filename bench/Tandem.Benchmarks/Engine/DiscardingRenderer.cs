/*
 * Stands in for a real renderer by counting calls instead of drawing, so code that draws runs in
 * full without a window. Frame and clip calls count along with the shapes, while text measuring
 * does not.
 */
using System.Numerics;
using Tandem.Engine.Drawing;

namespace Tandem.Benchmarks.Engine;

/// <summary>Takes every draw call and does nothing, so a frame pays for building its draw lists only.</summary>
internal sealed class DiscardingRenderer : IRenderer
{
    /// <summary>
    /// Runs on across frames, since BeginFrame adds to it and does not reset it.
    /// </summary>
    public long Calls { get; private set; }

    public void BeginFrame(Color clear) => Calls++;

    public void DrawCircle(Vector2 center, float radius, Color color) => Calls++;

    public void DrawCircleLines(Vector2 center, float radius, float thickness, Color color) => Calls++;

    public void DrawPolyline(ReadOnlySpan<Vector2> points, float width, Color color) => Calls++;

    public void DrawTrail(ReadOnlySpan<Vector2> points, ReadOnlySpan<float> widths, Color color) => Calls++;

    public void DrawRect(RectangleF rect, Color color, float roundness = 0f) => Calls++;

    public void DrawRectLines(RectangleF rect, float thickness, Color color, float roundness = 0f) => Calls++;

    public void DrawImage(ImageAsset image, RectangleF rect, Color tint) => Calls++;

    public void DrawText(string text, Vector2 position, float size, Color color) => Calls++;

    /// <summary>
    /// Layout needs a size, so one is estimated without a font: 10 characters at size 20 measure
    /// 100 by 20.
    /// </summary>
    public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);

    public void BeginClip(RectangleF rect) => Calls++;

    public void EndClip() => Calls++;

    public void EndFrame() => Calls++;
}
