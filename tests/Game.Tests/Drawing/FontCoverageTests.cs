/*
 * Reads the bundled font's character map straight from the file's bytes and checks it against the
 * code points UiRenderer loads. GlyphIndex finds the map and its Unicode subtable, and Format4
 * looks the code point up there. Glyph 0 means the font has no picture for it. The numbers in the
 * file are big-endian, and each offset counts from a different base: the file, the map or the
 * subtable.
 */
using System.Buffers.Binary;
using Desktop.UiDrawing;

namespace Game.Tests.Drawing;

/// <summary>The text the game accepts is text its bundled font can draw: no code point it loads is a blank.</summary>
public sealed class FontCoverageTests
{
    [Fact]
    public void Every_code_point_the_game_loads_has_a_glyph_in_the_bundled_font()
    {
        var font = File.ReadAllBytes(UiRenderer.FontPath);

        var missing = UiRenderer.BuildCodePoints().Where(c => GlyphIndex(font, c) == 0).Select(c => $"U+{c:X4}").ToList();

        Assert.Empty(missing);
        // The map is read right: a Chinese character, which the font does not draw, has no glyph.
        Assert.Equal(0, GlyphIndex(font, 0x5317));
        // Shows that the reader does find glyphs, so the 0 above is not its only answer.
        Assert.NotEqual(0, GlyphIndex(font, 'A'));
    }

    [Theory]
    [InlineData("Zoë Ünal")]
    [InlineData("Αθηνά Παππά")]
    [InlineData("Ёжик в тумане")]
    public void Latin_Greek_and_Cyrillic_names_are_all_loaded(string name)
    {
        var loaded = UiRenderer.BuildCodePoints().ToHashSet();

        // Every rune counts, the spaces between the words included.
        Assert.All(name.EnumerateRunes(), r => Assert.Contains(r.Value, loaded));
    }

    // The glyph of a code point through the font's Unicode character map (format 4, the basic plane), 0 for none.
    private static int GlyphIndex(byte[] font, int codePoint)
    {
        // The table count is at byte 4 and the 16-byte table records start at byte 12; each has
        // its tag first and the table's offset from the start of the file 8 bytes in.
        var tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        var cmap = -1;
        for (var i = 0; i < tables; i++)
        {
            var record = 12 + (16 * i);
            if (font.AsSpan(record, 4).SequenceEqual("cmap"u8))
            {
                cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8));
            }
        }

        Assert.True(cmap >= 0, "the font has no character map");
        var encodings = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2));
        for (var i = 0; i < encodings; i++)
        {
            // Encoding records are 8 bytes each, after a 4-byte header: platform, encoding, then
            // an offset counted from the start of the map, hence the added cmap.
            var record = cmap + 4 + (8 * i);
            var platform = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(record));
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(record + 2));
            var table = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 4));
            if (platform == 3 && encoding == 1 && BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(table)) == 4)
            {
                return Format4(font, table, codePoint);
            }
        }

        Assert.Fail("the font has no Unicode character map of format 4");
        // Never reached, as Assert.Fail throws; the compiler wants a value here.
        return 0;
    }

    private static int Format4(byte[] font, int table, int codePoint)
    {
        ushort At(int offset) => BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(offset));
        var segments = At(table + 6) / 2;
        var ends = table + 14;
        // The arrays lie one after another, two bytes per segment, with two bytes of padding after
        // the ends. With 3 segments and the table at 0: ends 14, starts 22, deltas 28, range
        // offsets 34.
        var starts = ends + (2 * segments) + 2;
        var deltas = starts + (2 * segments);
        var rangeOffsets = deltas + (2 * segments);
        for (var s = 0; s < segments; s++)
        {
            // Segments are sorted by their end, so the first one that does not end before the code
            // point is the only one that can hold it. If it starts later, the code point falls in
            // a gap.
            if (codePoint > At(ends + (2 * s)))
            {
                continue;
            }

            var start = At(starts + (2 * s));
            if (codePoint < start)
            {
                return 0;
            }

            var delta = (short)At(deltas + (2 * s));
            var rangeOffset = At(rangeOffsets + (2 * s));
            if (rangeOffset == 0)
            {
                // The sum wraps at 65536: code 65 with delta -29 gives glyph 36.
                return (codePoint + delta) & 0xFFFF;
            }

            // The range offset counts from its own place in the array, so that address is part of
            // the sum, followed by two bytes for each code point past the start.
            var glyph = At(rangeOffsets + (2 * s) + rangeOffset + (2 * (codePoint - start)));
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }

        // Past the last segment, as with code points above U+FFFF, there is no glyph.
        return 0;
    }
}
