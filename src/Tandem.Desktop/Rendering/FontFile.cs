using System.Buffers.Binary;

namespace Tandem.Desktop.Rendering;

/// <summary>
/// One face of a TrueType / OpenType file, or of a collection (.ttc), read far enough to know which
/// characters it has (its cmap), how tall it is (head and hhea), and to hand raylib a file of that one face:
/// raylib reads only the first face of a file, so a face of a collection is copied out on its own.
/// </summary>
internal sealed class FontFile
{
    private const int Planes = 0x110000;

    private readonly ulong[] _coverage = new ulong[Planes / 64];

    private FontFile(string path, byte[] data)
    {
        Path = path;
        Data = data;
    }

    /// <summary>Where it came from.</summary>
    public string Path { get; }

    /// <summary>The face as a file of its own.</summary>
    public byte[] Data { get; }

    /// <summary>Design units per em.</summary>
    public int UnitsPerEm { get; private set; }

    /// <summary>Ascent above the baseline in design units (positive).</summary>
    public int Ascender { get; private set; }

    /// <summary>Descent below the baseline in design units (negative).</summary>
    public int Descender { get; private set; }

    /// <summary>Whether the face has a glyph for <paramref name="codepoint"/>.</summary>
    public bool Has(int codepoint) =>
        (uint)codepoint < Planes && (_coverage[codepoint >> 6] & (1UL << (codepoint & 63))) != 0;

    /// <summary>Reads face <paramref name="index"/> of the file; null when it is not a font raylib can use.</summary>
    public static FontFile? Load(string path, int index = 0)
    {
        try
        {
            return Parse(path, File.ReadAllBytes(path), index);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException
                                      or IndexOutOfRangeException or InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>Reads face <paramref name="index"/> of font bytes; null when they are not a usable font.</summary>
    public static FontFile? Parse(string path, byte[] bytes, int index = 0)
    {
        var start = 0;
        if (Tag(bytes, 0) == "ttcf")
        {
            var count = (int)U32(bytes, 8);
            if (index < 0 || index >= count)
            {
                return null;
            }
            start = (int)U32(bytes, 12 + 4 * index);
        }
        var tables = Tables(bytes, start);
        if (!tables.TryGetValue("cmap", out var cmap) || !tables.TryGetValue("head", out var head)
            || !tables.TryGetValue("hhea", out var hhea))
        {
            return null;
        }
        var face = new FontFile(path, start == 0 ? bytes : Extract(bytes, start, tables))
        {
            UnitsPerEm = U16(bytes, head.Offset + 18),
            Ascender = (short)U16(bytes, hhea.Offset + 4),
            Descender = (short)U16(bytes, hhea.Offset + 6),
        };
        if (face.UnitsPerEm == 0 || !face.ReadCmap(bytes, cmap.Offset))
        {
            return null;
        }
        return face;
    }

    private readonly record struct Table(uint Checksum, int Offset, int Length);

    private static Dictionary<string, Table> Tables(byte[] bytes, int start)
    {
        var count = U16(bytes, start + 4);
        var tables = new Dictionary<string, Table>(count);
        for (var i = 0; i < count; i++)
        {
            var record = start + 12 + 16 * i;
            tables[Tag(bytes, record)] = new Table(U32(bytes, record + 4), (int)U32(bytes, record + 8), (int)U32(bytes, record + 12));
        }
        return tables;
    }

    // a file of its own for one face of a collection: its table directory, then its tables, 4-byte aligned
    private static byte[] Extract(byte[] bytes, int start, Dictionary<string, Table> tables)
    {
        var count = U16(bytes, start + 4);
        var size = 12 + 16 * count + tables.Values.Sum(t => (t.Length + 3) & ~3);
        var file = new byte[size];
        Array.Copy(bytes, start, file, 0, 12);
        var at = 12 + 16 * count;
        var i = 0;
        foreach (var (tag, table) in tables)
        {
            var record = 12 + 16 * i++;
            for (var c = 0; c < 4; c++)
            {
                file[record + c] = (byte)tag[c];
            }
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(record + 4), table.Checksum);
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(record + 8), (uint)at);
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(record + 12), (uint)table.Length);
            Array.Copy(bytes, table.Offset, file, at, table.Length);
            at += (table.Length + 3) & ~3;
        }
        return file;
    }

    // the Unicode subtables: format 12 (all planes) where there is one, else format 4 (the first plane)
    private bool ReadCmap(byte[] bytes, int cmap)
    {
        var count = U16(bytes, cmap + 2);
        int format4 = -1, format12 = -1;
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + 8 * i;
            var (platform, encoding) = (U16(bytes, record), U16(bytes, record + 2));
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode)
            {
                continue;
            }
            var sub = cmap + (int)U32(bytes, record + 4);
            switch (U16(bytes, sub))
            {
                case 4: format4 = sub; break;
                case 12: format12 = sub; break;
            }
        }
        if (format12 >= 0)
        {
            var groups = (int)U32(bytes, format12 + 12);
            for (var g = 0; g < groups; g++)
            {
                var group = format12 + 16 + 12 * g;
                var (first, last, glyph) = (U32(bytes, group), U32(bytes, group + 4), U32(bytes, group + 8));
                for (var c = first; c <= last && c < Planes; c++)
                {
                    if (glyph + (c - first) != 0)
                    {
                        Mark((int)c);
                    }
                }
            }
            return true;
        }
        if (format4 < 0)
        {
            return false;
        }
        var segments = U16(bytes, format4 + 6) / 2;
        var ends = format4 + 14;
        var starts = ends + 2 * segments + 2;
        var deltas = starts + 2 * segments;
        var rangeOffsets = deltas + 2 * segments;
        for (var s = 0; s < segments; s++)
        {
            var (end, begin) = (U16(bytes, ends + 2 * s), U16(bytes, starts + 2 * s));
            var delta = U16(bytes, deltas + 2 * s);
            var rangeOffset = U16(bytes, rangeOffsets + 2 * s);
            for (var c = begin; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    var at = rangeOffsets + 2 * s + rangeOffset + 2 * (c - begin);
                    glyph = U16(bytes, at);
                    glyph = glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0)
                {
                    Mark(c);
                }
            }
        }
        return true;
    }

    private void Mark(int codepoint) => _coverage[codepoint >> 6] |= 1UL << (codepoint & 63);

    private static string Tag(byte[] b, int at) => at + 4 <= b.Length ? System.Text.Encoding.ASCII.GetString(b, at, 4) : "";

    private static int U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at, 2));

    private static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at, 4));
}
