using System.Numerics;
using Tandem.Engine.Drawing;

namespace Tandem.Tests.Shared;

/// <summary>Draws nothing; measures text as half its size per character, a little wider than the game's
/// sans-serif font sets prose, so that labels shorten and wrap in tests as they do in the window, and keeps
/// nothing. The engine's and the game's tests each compile this file.</summary>
public sealed class MeasuringRenderer : IRenderer
{
    public void BeginFrame(Color clear) { }
    public void DrawCircle(Vector2 center, float radius, Color color) { }
    public void DrawCircleLines(Vector2 center, float radius, float thickness, Color color) { }
    public void DrawPolyline(ReadOnlySpan<Vector2> points, float width, Color color) { }
    public void DrawTrail(ReadOnlySpan<Vector2> points, ReadOnlySpan<float> widths, Color color) { }
    public void DrawRect(RectangleF rect, Color color, float roundness = 0) { }
    public void DrawRectLines(RectangleF rect, float thickness, Color color, float roundness = 0) { }
    public void DrawImage(ImageAsset image, RectangleF rect, Color tint) { }
    public void DrawText(string text, Vector2 position, float size, Color color) { }
    public Vector2 MeasureText(string text, float size) => new(text.Length * size / 2, size);
    public void BeginClip(RectangleF rect) { }
    public void EndClip() { }
    public void EndFrame() { }
}
