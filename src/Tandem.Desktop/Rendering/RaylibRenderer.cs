using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tandem.Engine.Drawing;
using Tandem.Engine.Logging;
using EngineColor = Tandem.Engine.Drawing.Color;
using RlColor = Raylib_cs.Color;

namespace Tandem.Desktop.Rendering;

/// <summary>
/// Draws the engine's frame with raylib in window coordinates. On a high-DPI screen raylib scales those
/// to device pixels itself; text picks its glyph atlas for the device size so it stays sharp.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private static readonly object _failedImage = new();

    private readonly StrokeGeometry _stroke = new();
    private readonly FontSet _fonts;
    private readonly List<ImageAsset> _images = new();
    private float[] _fade = new float[64];
    private Vector2[] _outline = new Vector2[64];

    /// <summary>Uses the TTF file at <paramref name="fontPath"/>, or raylib's built-in font when null.</summary>
    public RaylibRenderer(string? fontPath) => _fonts = new FontSet(fontPath, FontLocator.Fallbacks);

    /// <summary>Set to write the next presented frame to this PNG file.</summary>
    public string? CapturePath { get; set; }

    /// <inheritdoc />
    public void BeginFrame(EngineColor clear)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRaylib(clear));
        // our triangles are wound both ways (mirrored offsets); culling would drop half of them
        Rlgl.DisableBackfaceCulling();
    }

    /// <inheritdoc />
    public void DrawCircle(Vector2 center, float radius, EngineColor color) =>
        Shapes.FillCircle(center, radius, ToRaylib(color));

    /// <inheritdoc />
    public void DrawCircleLines(Vector2 center, float radius, float thickness, EngineColor color) =>
        Shapes.StrokeCircle(center, radius, thickness, ToRaylib(color));

    /// <inheritdoc />
    public void DrawPolyline(ReadOnlySpan<Vector2> points, float width, EngineColor color)
    {
        Span<float> widths = [width];
        _stroke.Build(points, widths, ReadOnlySpan<float>.Empty);
        Shapes.Stroke(_stroke, ToRaylib(color), roundCaps: true);
    }

    /// <summary>Points run from the oldest (transparent) to the newest (the colour's alpha).</summary>
    public void DrawTrail(ReadOnlySpan<Vector2> points, ReadOnlySpan<float> widths, EngineColor color)
    {
        if (points.Length < 2)
        {
            return;
        }
        if (_fade.Length < points.Length)
        {
            _fade = new float[Math.Max(points.Length, _fade.Length * 2)];
        }
        var last = points.Length - 1;
        for (var i = 0; i <= last; i++)
        {
            _fade[i] = i / (float)last;
        }
        _stroke.Build(points, widths, _fade.AsSpan(0, points.Length));
        Shapes.Stroke(_stroke, ToRaylib(color), roundCaps: false);
    }

    /// <inheritdoc />
    public void DrawRect(RectangleF rect, EngineColor color, float roundness = 0f)
    {
        var r = ToRaylib(rect);
        if (roundness > 0)
        {
            // the same reading of roundness as raylib's: 1 makes the shorter side a half circle
            Shapes.FillRoundedRect(r, Math.Clamp(roundness, 0, 1) * MathF.Min(r.Width, r.Height) / 2, ToRaylib(color));
            return;
        }
        Raylib.DrawRectangleRec(r, ToRaylib(color));
    }

    /// <inheritdoc />
    public void DrawRectLines(RectangleF rect, float thickness, EngineColor color, float roundness = 0f)
    {
        var r = ToRaylib(rect);
        if (roundness <= 0)
        {
            Raylib.DrawRectangleLinesEx(r, thickness, ToRaylib(color));
            return;
        }
        var radius = Math.Clamp(roundness, 0, 1) * MathF.Min(r.Width, r.Height) / 2;
        var count = RoundedOutline.Build(r, radius, thickness, ref _outline);
        if (count == 0)
        {
            Shapes.FillRoundedRect(r, radius, ToRaylib(color));
            return;
        }
        Span<float> widths = [thickness];
        _stroke.Build(_outline.AsSpan(0, count), widths, ReadOnlySpan<float>.Empty);
        Shapes.Stroke(_stroke, ToRaylib(color), roundCaps: false);
    }

    /// <inheritdoc />
    public void DrawImage(ImageAsset image, RectangleF rect, EngineColor tint)
    {
        if (Texture(image) is not { } texture)
        {
            return;
        }
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        Raylib.DrawTexturePro(texture, source, ToRaylib(rect), Vector2.Zero, 0, ToRaylib(tint));
    }

    /// <inheritdoc />
    public void DrawText(string text, Vector2 position, float size, EngineColor color)
    {
        if (text.Length > 0)
        {
            _fonts.Draw(text, position, size, PixelScale, ToRaylib(color));
        }
    }

    /// <inheritdoc />
    public Vector2 MeasureText(string text, float size) =>
        text.Length == 0 ? new Vector2(0, size) : _fonts.Measure(text, size, PixelScale);

    /// <inheritdoc />
    public void BeginClip(RectangleF rect) =>
        Raylib.BeginScissorMode((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height));

    /// <inheritdoc />
    public void EndClip() => Raylib.EndScissorMode();

    /// <inheritdoc />
    public void EndFrame()
    {
        if (CapturePath is { } path)
        {
            CapturePath = null;
            Capture(path);
        }
        // raylib's EndDrawing would also poll the window; the platform polls, and reads the queue first
        var start = Stopwatch.GetTimestamp();
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
        AfterPresent?.Invoke();
        LastPresentSeconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    /// <summary>Runs right after each present (the platform polls the window there, as raylib's EndDrawing would).</summary>
    public Action? AfterPresent { get; set; }

    /// <summary>How long the last frame's present took (flush and swap), in seconds.</summary>
    public double LastPresentSeconds { get; private set; }

    /// <summary>Releases textures and fonts; call before the window closes.</summary>
    public void Dispose()
    {
        for (var i = _images.Count - 1; i >= 0; i--)
        {
            if (_images[i].Handle is Texture2D texture)
            {
                Raylib.UnloadTexture(texture);
            }
            _images[i].Handle = null;
        }
        _images.Clear();
        _fonts.Dispose();
    }

    // read back before the swap: after it the back buffer's content is undefined
    private void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (ok)
        {
            Log.Info($"Screenshot written to {path}");
        }
        else
        {
            Log.Warning($"Could not write the screenshot {path}");
        }
    }

    private Texture2D? Texture(ImageAsset image)
    {
        if (image.Handle is Texture2D loaded)
        {
            return loaded;
        }
        if (image.Handle == _failedImage)
        {
            return null;
        }
        var texture = File.Exists(image.Path) ? Raylib.LoadTexture(image.Path) : default;
        if (!Raylib.IsTextureValid(texture))
        {
            Log.Warning($"Image {image.Path} could not be loaded");
            image.Handle = _failedImage;
            return null;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        image.Handle = texture;
        _images.Add(image);
        return texture;
    }

    private static float PixelScale => Raylib.GetWindowScaleDPI().X;

    private static Rectangle ToRaylib(RectangleF r) => new(r.X, r.Y, r.Width, r.Height);

    private static RlColor ToRaylib(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }
}
