/*
 * Builds fonts byte by byte and checks what the font reader makes of them. Cmap4 and Cmap12 write
 * a character map, Cmap wraps it in a table, Sfnt joins it with Head and Hhea into a face, and Ttc
 * packs several faces into a collection. Numbers are big-endian, as the format demands, and fields
 * that are not written stay zero.
 */
using System.Buffers.Binary;
using Tandem.Desktop.Rendering;

namespace Tandem.Desktop.Tests;

/// <summary>The font reader on small fonts built here: only the tables it reads (head, hhea, cmap).</summary>
public sealed class FontFileTests
{
    [Fact]
    public void AFaceKnowsItsCharactersFromEitherKindOfCharacterMap()
    {
        var bmp = FontFile.Parse("bmp.ttf", Sfnt(0, Cmap4(('A', 'C'), ('\u0416', '\u0416'))))!; // A-C and Ж
        var astral = FontFile.Parse("astral.ttf", Sfnt(0, Cmap12((0x1F3B5, 0x1F3B6), (0x3042, 0x3042))))!; // 🎵🎶 and あ

        // D lies just past the first range. U+FFFF is inside the closing segment but maps to glyph
        // 0, the missing glyph, so it must not count as present.
        Assert.Equal([true, true, true, false, true, false], new[] { 'A', 'B', 'C', 'D', '\u0416', '\uFFFF' }.Select(c => bmp.Has(c)));
        Assert.Equal([true, true, true, false], new[] { 0x1F3B5, 0x1F3B6, 0x3042, 0x1F3B7 }.Select(astral.Has));
        Assert.Equal((2048, 1901, -483), (bmp.UnitsPerEm, bmp.Ascender, bmp.Descender));
    }

    [Fact]
    public void AFaceOfACollectionIsCopiedOutAsAFileOfItsOwn()
    {
        var collection = Ttc(Cmap4(('A', 'A')), Cmap12((0x4E00, 0x4E01)));

        var second = FontFile.Parse("both.ttc", collection, index: 1)!;
        // Table offsets in a collection count from the start of the collection, so the copied face
        // can be parsed alone only if its offsets were rewritten.
        var copy = FontFile.Parse("copy.ttf", second.Data)!;

        Assert.True(second.Has(0x4E01) && !second.Has('A'));
        Assert.NotEqual(collection, second.Data);
        Assert.True(copy.Has(0x4E00) && copy.Has(0x4E01) && !copy.Has('A'));
        Assert.Null(FontFile.Parse("both.ttc", collection, index: 2));
    }

    [Fact]
    public void BytesWithoutTheTablesAreNoFont()
    {
        // Without a character map Sfnt writes no tables at all, just the 12-byte header.
        Assert.Null(FontFile.Parse("empty.ttf", Sfnt(0)));
        Assert.Null(FontFile.Load(Path.Combine(Path.GetTempPath(), "no-such-font-" + Guid.NewGuid() + ".ttf")));
    }

    // a face whose tables begin at `start` in the file it will be part of
    private static byte[] Sfnt(int start, byte[]? cmap = null)
    {
        // The tables stand in ascending order of their tags, as a font's table directory requires.
        var tables = cmap is null ? new List<(string, byte[])>() : [("cmap", cmap), ("head", Head()), ("hhea", Hhea())];
        // A 12-byte header, 16 bytes for each table record, and each body rounded up to a multiple
        // of 4: the 54 bytes of head take 56, the 36 of hhea stay 36.
        var size = 12 + 16 * tables.Count + tables.Sum(t => (t.Item2.Length + 3) & ~3);
        var file = new byte[size];
        BinaryPrimitives.WriteUInt32BigEndian(file, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(file.AsSpan(4), (ushort)tables.Count);
        var at = 12 + 16 * tables.Count;
        for (var i = 0; i < tables.Count; i++)
        {
            var (tag, body) = tables[i];
            var record = file.AsSpan(12 + 16 * i);
            System.Text.Encoding.ASCII.GetBytes(tag, record);
            // The offset counts from the start of the whole file, hence the added start. The
            // length after it is the true one, without padding.
            BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)(start + at));
            BinaryPrimitives.WriteUInt32BigEndian(record[12..], (uint)body.Length);
            body.CopyTo(file, at);
            at += (body.Length + 3) & ~3;
        }
        return file;
    }

    private static byte[] Ttc(params byte[][] cmaps)
    {
        var header = 12 + 4 * cmaps.Length;
        var faces = new List<byte[]>();
        var offsets = new List<int>();
        // Faces follow the header of 12 bytes plus one 4-byte offset each, so with two faces the
        // first begins at 20. A face must know its position when it is built, because its table
        // offsets depend on it.
        var at = header;
        foreach (var cmap in cmaps)
        {
            offsets.Add(at);
            var face = Sfnt(at, cmap);
            faces.Add(face);
            at += face.Length;
        }
        var file = new byte[at];
        System.Text.Encoding.ASCII.GetBytes("ttcf", file);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(8), (uint)cmaps.Length);
        for (var i = 0; i < faces.Count; i++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(12 + 4 * i), (uint)offsets[i]);
            faces[i].CopyTo(file, offsets[i]);
        }
        return file;
    }

    private static byte[] Head()
    {
        var head = new byte[54];
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(18), 2048); // unitsPerEm
        return head;
    }

    private static byte[] Hhea()
    {
        var hhea = new byte[36];
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(4), 1901); // ascender
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(6), -483); // descender
        return hhea;
    }

    // Windows Unicode BMP map, format 4: each range maps to consecutive glyphs from 1, and the closing 0xFFFF segment
    private static byte[] Cmap4(params (char First, char Last)[] ranges)
    {
        var segments = ranges.Length + 1;
        // 14 bytes of header, four 2-byte values per segment and 2 bytes of padding between end
        // and start codes: the two ranges of the test plus the closing segment take 40 bytes.
        var sub = new byte[16 + 8 * segments];
        BinaryPrimitives.WriteUInt16BigEndian(sub, 4);
        BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(2), (ushort)sub.Length);
        BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(6), (ushort)(2 * segments));
        var glyph = 1;
        for (var s = 0; s < segments; s++)
        {
            var (first, last) = s < ranges.Length ? ((int)ranges[s].First, (int)ranges[s].Last) : (0xFFFF, 0xFFFF);
            // The reader adds delta to the character modulo 65536. For A (65) and glyph 1 delta is
            // -64, stored as 65472, and 65 + 65472 wraps to 1. The closing segment's 1 wraps
            // 0xFFFF to 0.
            var delta = s < ranges.Length ? glyph - first : 1;
            BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(14 + 2 * s), (ushort)last); // end codes
            BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(16 + 2 * segments + 2 * s), (ushort)first); // start codes
            // The range offsets that follow stay zero, which means the glyph comes from the delta
            // alone.
            BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(16 + 4 * segments + 2 * s), (ushort)delta); // deltas
            glyph += last - first + 1;
        }
        return Cmap(3, 1, sub);
    }

    // Windows Unicode full map, format 12: groups of consecutive characters and glyphs
    private static byte[] Cmap12(params (int First, int Last)[] groups)
    {
        // 16 bytes of header and 12 per group. Unlike format 4, the length and the characters are
        // 32 bits wide, so characters above 0xFFFF fit.
        var sub = new byte[16 + 12 * groups.Length];
        BinaryPrimitives.WriteUInt16BigEndian(sub, 12);
        BinaryPrimitives.WriteUInt32BigEndian(sub.AsSpan(4), (uint)sub.Length);
        BinaryPrimitives.WriteUInt32BigEndian(sub.AsSpan(12), (uint)groups.Length);
        var glyph = 1;
        for (var g = 0; g < groups.Length; g++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(sub.AsSpan(16 + 12 * g), (uint)groups[g].First);
            BinaryPrimitives.WriteUInt32BigEndian(sub.AsSpan(20 + 12 * g), (uint)groups[g].Last);
            // This is the glyph of the group's first character; the rest count up from it. The
            // test's first group takes glyphs 1 and 2, so the next starts at 3.
            BinaryPrimitives.WriteUInt32BigEndian(sub.AsSpan(24 + 12 * g), (uint)glyph);
            glyph += groups[g].Last - groups[g].First + 1;
        }
        return Cmap(3, 10, sub);
    }

    private static byte[] Cmap(int platform, int encoding, byte[] subtable)
    {
        // A 4-byte table header and a single 8-byte record come first, so the subtable begins at
        // 12, the offset written below.
        var cmap = new byte[12 + subtable.Length];
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(4), (ushort)platform);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(6), (ushort)encoding);
        BinaryPrimitives.WriteUInt32BigEndian(cmap.AsSpan(8), 12);
        subtable.CopyTo(cmap, 12);
        return cmap;
    }
}
