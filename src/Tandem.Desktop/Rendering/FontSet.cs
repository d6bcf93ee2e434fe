using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Tandem.Desktop.Rendering;

/// <summary>
/// One TTF face rasterised at a few sizes on demand; text is drawn from the smallest atlas at least as
/// large as the requested pixel size, so it is only ever scaled down a little and stays crisp. Without
/// a usable file, raylib's built-in font serves every size.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    private static readonly int[] Sizes = [16, 24, 32, 48, 64, 96, 128];
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly string? _path;
    private readonly Font?[] _fonts = new Font?[Sizes.Length];
    private byte[] _utf8 = new byte[256];

    /// <summary>Uses the file at <paramref name="path"/>, or the built-in font when null.</summary>
    public FontSet(string? path) => _path = path;

    /// <summary>True when a TTF file is in use.</summary>
    public bool HasFile => _path is not null;

    /// <summary>Draws <paramref name="text"/> with its top-left corner at <paramref name="position"/>.</summary>
    public void Draw(string text, Vector2 position, float size, float pixelScale, Color color)
    {
        var font = Pick(size * pixelScale);
        fixed (byte* p = Encode(text))
        {
            Raylib.DrawTextEx(font, (sbyte*)p, position, size, Spacing(size), color);
        }
    }

    /// <summary>Width and height of <paramref name="text"/> at <paramref name="size"/>.</summary>
    public Vector2 Measure(string text, float size, float pixelScale)
    {
        var font = Pick(size * pixelScale);
        fixed (byte* p = Encode(text))
        {
            return Raylib.MeasureTextEx(font, (sbyte*)p, size, Spacing(size));
        }
    }

    public void Dispose()
    {
        for (var i = _fonts.Length - 1; i >= 0; i--)
        {
            if (_fonts[i] is { } font)
            {
                Raylib.UnloadFont(font);
                _fonts[i] = null;
            }
        }
    }

    // the built-in font is drawn with spacing; TTF glyph advances already include it
    private float Spacing(float size) => HasFile ? 0f : size / 10f;

    private Font Pick(float pixels)
    {
        if (_path is null)
        {
            return Raylib.GetFontDefault();
        }
        var index = 0;
        while (index < Sizes.Length - 1 && Sizes[index] < pixels)
        {
            index++;
        }
        return _fonts[index] ??= Load(Sizes[index]);
    }

    private Font Load(int size)
    {
        // stb reports glyphs that overhang the nominal size; they render fine, so keep that quiet
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var font = Raylib.LoadFontEx(_path!, size, Codepoints, Codepoints.Length);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsFontValid(font))
        {
            return Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    // null-terminated UTF-8 in a reused buffer: drawing text every frame allocates nothing
    private byte[] Encode(string text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < needed)
        {
            _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        }
        var written = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[written] = 0;
        return _utf8;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }
        for (var c = 160; c < 384; c++)
        {
            list.Add(c);
        }
        // punctuation and symbols a menu is likely to show
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2192, 0x2665, 0x2713, 0x2715, 0x25B6]);
        return list.ToArray();
    }
}
