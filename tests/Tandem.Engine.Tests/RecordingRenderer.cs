/*
 * Draws nothing and turns each drawing call into a short string. Tests compare these strings
 * literally, so their wording and number format are part of what the tests rely on. Nothing is
 * cleared between frames: Calls and Texts grow until a test empties them, and clearing one leaves
 * the other. Colours are not written down.
 */
using System.Numerics;
using Tandem.Engine.Drawing;

namespace Tandem.Engine.Tests;

/// <summary>Writes one line per draw call; text is measured as half its size per character.</summary>
public sealed class RecordingRenderer : IRenderer
{
    public List<string> Calls { get; } = new();

    /// <summary>Every text drawn, with where and how large.</summary>
    public List<(string Text, Vector2 Position, float Size)> Texts { get; } = new();

    public void BeginFrame(Color clear) => Calls.Add("begin");

    public void DrawCircle(Vector2 center, float radius, Color color) => Calls.Add($"circle {center.X},{center.Y} r{radius}");

    public void DrawCircleLines(Vector2 center, float radius, float thickness, Color color) => Calls.Add("circle lines");

    /// <summary>
    /// A span cannot be kept in a list, so only its point count is recorded.
    /// </summary>
    public void DrawPolyline(ReadOnlySpan<Vector2> points, float width, Color color) => Calls.Add($"polyline {points.Length}");

    public void DrawTrail(ReadOnlySpan<Vector2> points, ReadOnlySpan<float> widths, Color color) => Calls.Add($"trail {points.Length}");

    /// <summary>
    /// Roundness is added only above zero, so square rectangles keep the shorter line.
    /// </summary>
    public void DrawRect(RectangleF rect, Color color, float roundness = 0) =>
        Calls.Add($"rect {rect.X},{rect.Y},{rect.Width},{rect.Height}" + (roundness > 0 ? $" round {roundness}" : ""));

    public void DrawRectLines(RectangleF rect, float thickness, Color color, float roundness = 0) =>
        Calls.Add($"rect lines {thickness}" + (roundness > 0 ? $" round {roundness}" : ""));

    public void DrawImage(ImageAsset image, RectangleF rect, Color tint) => Calls.Add("image");

    public void DrawText(string text, Vector2 position, float size, Color color)
    {
        Calls.Add($"text {text}");
        Texts.Add((text, position, size));
    }

    /// <summary>
    /// Four characters at size 20 measure 40 by 20, so text has a predictable size without a font.
    /// </summary>
    public Vector2 MeasureText(string text, float size) => new(text.Length * size / 2, size);

    public void BeginClip(RectangleF rect) => Calls.Add($"clip {rect.X},{rect.Y},{rect.Width},{rect.Height}");

    public void EndClip() => Calls.Add("end clip");

    public void EndFrame() => Calls.Add("end");
}
