using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Tandem.Engine.Logging;

namespace Tandem.Desktop.Rendering;

/// <summary>
/// The text's glyphs, loaded as text needs them. Each character is taken from the main face when it has it,
/// else from the first fallback face fontconfig offers that has it; a character no installed font has is
/// drawn as a box. Every size in use has one atlas holding the glyphs met so far, from all faces, scaled so
/// that their ems match and their baselines meet; an atlas is rebuilt only when new characters appear, so a
/// frame that draws text already seen does no work beyond lookups and allocates nothing. Text is drawn from
/// the smallest atlas at least as large as the requested pixel size, so it stays crisp. Without a usable main
/// face, raylib's built-in font serves every size.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    /// <summary>Stands for every character no font has; from the last private-use plane, drawn as a box.</summary>
    public const int BoxCodepoint = 0x10FFFD;

    private const int Missing = -1;
    private const int Ignored = -2;
    private const int LineBreak = -3;
    private const int Padding = 4;
    private const int MissingReported = 8;

    private static readonly int[] Sizes = [12, 16, 24, 32, 48, 64, 96, 128];

    private readonly FontFile? _main;
    private readonly Func<IReadOnlyList<(string Path, int Index)>> _fallbacks;
    private readonly List<Face> _faces = new();
    private readonly Dictionary<int, int> _faceOf = new();
    private readonly Atlas?[] _atlases = new Atlas?[Sizes.Length];
    private IReadOnlyList<(string Path, int Index)>? _candidates;
    private int _nextCandidate;
    private int _version = 1;
    private int _missing;
    private byte[] _utf8 = new byte[256];

    /// <summary>Uses the file at <paramref name="path"/> as the main face (the built-in font when null or unusable)
    /// and <paramref name="fallbacks"/>, asked once when a character first goes missing, for the others.</summary>
    public FontSet(string? path, Func<IReadOnlyList<(string Path, int Index)>> fallbacks)
    {
        _fallbacks = fallbacks;
        _main = path is null ? null : FontFile.Load(path);
        if (_main is not null)
        {
            _faces.Add(new Face(_main));
            // what the main face lacks of these is looked for only when text needs it
            foreach (var c in BaseCodepoints().Where(_main.Has))
            {
                Resolve(c);
            }
        }
    }

    /// <summary>True when a TTF file is in use.</summary>
    public bool HasFile => _main is not null;

    /// <summary>Draws <paramref name="text"/> with its top-left corner at <paramref name="position"/>.</summary>
    public void Draw(string text, Vector2 position, float size, float pixelScale, Color color)
    {
        var font = Prepare(text, size * pixelScale);
        fixed (byte* p = _utf8)
        {
            Raylib.DrawTextEx(font, (sbyte*)p, position, size, Spacing(size), color);
        }
    }

    /// <summary>Width and height of <paramref name="text"/> at <paramref name="size"/>.</summary>
    public Vector2 Measure(string text, float size, float pixelScale)
    {
        var font = Prepare(text, size * pixelScale);
        fixed (byte* p = _utf8)
        {
            return Raylib.MeasureTextEx(font, (sbyte*)p, size, Spacing(size));
        }
    }

    public void Dispose()
    {
        for (var i = _atlases.Length - 1; i >= 0; i--)
        {
            _atlases[i]?.Dispose();
            _atlases[i] = null;
        }
    }

    // the built-in font is drawn with spacing; TTF glyph advances already include it
    private float Spacing(float size) => HasFile ? 0f : size / 10f;

    // finds a face for each new character, brings the atlas of this size up to date, and leaves the text in
    // the UTF-8 buffer with boxes in place of what no font has
    private Font Prepare(string text, float pixels)
    {
        if (_main is null)
        {
            EncodePlain(text);
            return Raylib.GetFontDefault();
        }
        foreach (var rune in text.EnumerateRunes())
        {
            if (!_faceOf.ContainsKey(rune.Value))
            {
                Resolve(rune.Value);
            }
        }
        var index = 0;
        while (index < Sizes.Length - 1 && Sizes[index] < pixels)
        {
            index++;
        }
        var atlas = _atlases[index] ??= new Atlas(Sizes[index]);
        if (atlas.Version != _version)
        {
            atlas.Update(_faces, _version);
        }
        Encode(text);
        return atlas.Font;
    }

    private void Resolve(int codepoint)
    {
        if (codepoint == '\n')
        {
            _faceOf[codepoint] = LineBreak; // raylib starts a new line
            return;
        }
        if (IsIgnorable(codepoint))
        {
            _faceOf[codepoint] = Ignored;
            return;
        }
        for (var i = 0; ; i++)
        {
            if (i == _faces.Count && !AddFallback())
            {
                _faceOf[codepoint] = Missing;
                // a few lines say what to install; a whole title in an unknown script need not fill the log
                if (++_missing <= MissingReported)
                {
                    Log.Info($"No installed font has the character U+{codepoint:X4}; it is drawn as a box");
                }
                return;
            }
            if (_faces[i].File.Has(codepoint))
            {
                _faces[i].Codepoints.Add(codepoint);
                _faceOf[codepoint] = i;
                _version++;
                return;
            }
        }
    }

    // the next face fontconfig offers that can be read (and is not the main face again)
    private bool AddFallback()
    {
        _candidates ??= _fallbacks();
        while (_nextCandidate < _candidates.Count)
        {
            var (path, index) = _candidates[_nextCandidate++];
            if ((index == 0 && path == _main!.Path) || FontFile.Load(path, index) is not { } face)
            {
                continue;
            }
            _faces.Add(new Face(face));
            return true;
        }
        return false;
    }

    // null-terminated UTF-8 in a reused buffer: drawing text every frame allocates nothing
    private void Encode(string text)
    {
        EnsureBuffer(text);
        var written = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            var face = _faceOf[rune.Value];
            if (face == Ignored)
            {
                continue;
            }
            var shown = face == Missing ? new Rune(BoxCodepoint) : rune;
            written += shown.EncodeToUtf8(_utf8.AsSpan(written));
        }
        _utf8[written] = 0;
    }

    private void EncodePlain(string text)
    {
        EnsureBuffer(text);
        var written = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[written] = 0;
    }

    private void EnsureBuffer(string text)
    {
        // a box (4 bytes) may stand for a single UTF-16 unit
        var needed = text.Length * 4 + 1;
        if (_utf8.Length < needed)
        {
            _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        }
    }

    // format controls, joiners and variation selectors have no glyph of their own
    private static bool IsIgnorable(int c) =>
        c is (>= 0x200B and <= 0x200F) or (>= 0x202A and <= 0x202E) or (>= 0x2060 and <= 0x2064)
            or (>= 0xFE00 and <= 0xFE0F) or 0xFEFF or (>= 0xE0100 and <= 0xE01EF);

    // what a menu shows most: loaded from the start so that ordinary text never rebuilds an atlas
    private static IEnumerable<int> BaseCodepoints()
    {
        for (var c = 32; c < 127; c++)
        {
            yield return c;
        }
        for (var c = 160; c < 384; c++)
        {
            yield return c;
        }
        foreach (var c in new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2192, 0x2665, 0x2713, 0x2715, 0x25B6 })
        {
            yield return c;
        }
    }

    private sealed class Face(FontFile file)
    {
        public FontFile File { get; } = file;

        public List<int> Codepoints { get; } = new();

        // size raylib is asked for so that this face's em matches the main face's em at pixel size `size`
        // (raylib sizes a face by its ascent plus descent, which differ from face to face)
        public int PixelSizeFor(FontFile main, int size) =>
            Math.Max(1, (int)MathF.Round(size * Height(File) / Height(main)));

        // how far below the main face's ascent line this face's own lies, in pixels, at those sizes
        public int BaselineShift(FontFile main, int size)
        {
            var mainAscent = main.Ascender * size / (float)(main.Ascender - main.Descender);
            var ownSize = PixelSizeFor(main, size);
            var ownAscent = File.Ascender * ownSize / (float)(File.Ascender - File.Descender);
            return (int)MathF.Round(mainAscent - ownAscent);
        }

        private static float Height(FontFile f) => (f.Ascender - f.Descender) / (float)f.UnitsPerEm;
    }

    /// <summary>The glyphs of one pixel size: rasterised once each, packed into one texture.</summary>
    private sealed class Atlas(int size) : IDisposable
    {
        private readonly List<GlyphInfo> _glyphs = new();
        private readonly List<int> _loaded = new();
        private GlyphInfo* _packed;
        private Rectangle* _recs;

        public int Version { get; private set; }

        public Font Font { get; private set; }

        public void Update(List<Face> faces, int version)
        {
            if (_glyphs.Count == 0)
            {
                _glyphs.Add(Box(size, faces[0].File));
            }
            var main = faces[0].File;
            for (var f = 0; f < faces.Count; f++)
            {
                if (_loaded.Count <= f)
                {
                    _loaded.Add(0);
                }
                var face = faces[f];
                var fresh = face.Codepoints.Count - _loaded[f];
                if (fresh > 0)
                {
                    Rasterise(face, main, CollectionsMarshal.AsSpan(face.Codepoints).Slice(_loaded[f], fresh));
                    _loaded[f] = face.Codepoints.Count;
                }
            }
            Pack();
            Version = version;
        }

        private void Rasterise(Face face, FontFile main, ReadOnlySpan<int> codepoints)
        {
            var pixelSize = face.File == main ? size : face.PixelSizeFor(main, size);
            var shift = face.File == main ? 0 : face.BaselineShift(main, size);
            // stb reports glyphs that overhang the nominal size; they render fine, so keep that quiet
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            GlyphInfo* loaded;
            fixed (byte* data = face.File.Data)
            fixed (int* cps = codepoints)
            {
                loaded = Raylib.LoadFontData(data, face.File.Data.Length, pixelSize, cps, codepoints.Length, FontType.Default);
            }
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (loaded == null)
            {
                return;
            }
            for (var i = 0; i < codepoints.Length; i++)
            {
                var glyph = loaded[i];
                glyph.OffsetY += shift;
                _glyphs.Add(glyph);
            }
            // the glyphs' images are ours now, the array that held them is not needed
            Raylib.MemFree(loaded);
        }

        private void Pack()
        {
            var count = _glyphs.Count;
            var packed = (GlyphInfo*)NativeMemory.Alloc((nuint)count, (nuint)sizeof(GlyphInfo));
            var rowHeight = size;
            for (var i = 0; i < count; i++)
            {
                packed[i] = _glyphs[i];
                rowHeight = Math.Max(rowHeight, _glyphs[i].Image.Height);
            }
            Rectangle* recs = null;
            var image = Raylib.GenImageFontAtlas(packed, &recs, count, rowHeight, Padding, 1);
            // text drawn earlier this frame still refers to the old texture: draw it before that goes
            Rlgl.DrawRenderBatchActive();
            ReleasePacked();
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            _packed = packed;
            _recs = recs;
            Font = new Font
            {
                BaseSize = size,
                GlyphCount = count,
                GlyphPadding = Padding,
                Texture = texture,
                Recs = recs,
                Glyphs = packed,
            };
        }

        public void Dispose()
        {
            ReleasePacked();
            foreach (var glyph in _glyphs)
            {
                Raylib.UnloadImage(glyph.Image);
            }
            _glyphs.Clear();
        }

        private void ReleasePacked()
        {
            if (_packed == null)
            {
                return;
            }
            Raylib.UnloadTexture(Font.Texture);
            Raylib.MemFree(_recs);
            NativeMemory.Free(_packed);
            _packed = null;
            _recs = null;
        }

        // an outlined box a little narrower than an em, standing on the baseline, in raylib's one-byte glyph form
        private static GlyphInfo Box(int size, FontFile main)
        {
            var ascent = main.Ascender * size / (float)(main.Ascender - main.Descender);
            var capHeight = 0.72f * main.UnitsPerEm / (main.Ascender - main.Descender) * size;
            var width = Math.Max(3, (int)MathF.Round(capHeight * 0.75f));
            var height = Math.Max(3, (int)MathF.Round(capHeight));
            var line = Math.Max(1, (int)MathF.Round(size / 16f));
            var pixels = (byte*)Raylib.MemAlloc((uint)(width * height));
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    var edge = x < line || y < line || x >= width - line || y >= height - line;
                    pixels[y * width + x] = edge ? (byte)255 : (byte)0;
                }
            }
            var margin = Math.Max(1, (int)MathF.Round(size * 0.08f));
            return new GlyphInfo
            {
                Value = BoxCodepoint,
                OffsetX = margin,
                OffsetY = (int)MathF.Round(ascent) - height,
                AdvanceX = width + 2 * margin,
                Image = new Image
                {
                    Data = pixels,
                    Width = width,
                    Height = height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedGrayscale,
                },
            };
        }
    }
}
