using Raylib_cs;

namespace Desktop.UiDrawing;

/// <summary>
/// The bundled font's glyphs rasterised into one atlas per size, the way Raylib's <c>LoadFontEx</c> makes them, but
/// split in two: <see cref="Rasterise"/> does the CPU work (reading the file, stb_truetype, packing the atlas) and
/// needs no window, so it runs on a thread of its own while the window opens; <see cref="Upload"/> turns the atlases
/// into textures on the main thread once the window exists. An atlas never uploaded is freed by <see cref="Dispose"/>.
/// </summary>
internal sealed unsafe class FontAtlases : IDisposable
{
    // What LoadFontEx leaves around each glyph in the atlas (Raylib's FONT_TTF_DEFAULT_CHARS_PADDING).
    private const int GlyphPadding = 4;

    private readonly Prepared[] _sizes;

    private FontAtlases(Prepared[] sizes) => _sizes = sizes;

    /// <summary>Rasterises <paramref name="codePoints"/> at each of <paramref name="sizes"/>; null when the file is missing or unreadable.</summary>
    public static FontAtlases? Rasterise(string path, int[] sizes, int[] codePoints)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (IOException)
        {
            return null;
        }

        var prepared = new Prepared[sizes.Length];
        fixed (byte* file = data)
        fixed (int* points = codePoints)
        {
            for (var i = 0; i < sizes.Length; i++)
            {
                var glyphs = Raylib.LoadFontData(file, data.Length, sizes[i], points, codePoints.Length, FontType.Default);
                if (glyphs == null)
                {
                    new FontAtlases(prepared[..i]).Dispose();
                    return null;
                }

                Rectangle* recs = null;
                var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codePoints.Length, sizes[i], GlyphPadding, 0);
                prepared[i] = new Prepared(sizes[i], codePoints.Length, glyphs, recs, atlas);
            }
        }

        return new FontAtlases(prepared);
    }

    /// <summary>The fonts, one per size, with their atlases uploaded as bilinear-filtered textures; needs the window.</summary>
    public Font[] Upload()
    {
        var fonts = new Font[_sizes.Length];
        for (var i = 0; i < _sizes.Length; i++)
        {
            ref var p = ref _sizes[i];
            var texture = Raylib.LoadTextureFromImage(p.Atlas);
            Raylib.UnloadImage(p.Atlas);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            fonts[i] = new Font
            {
                BaseSize = p.Size,
                GlyphCount = p.Count,
                GlyphPadding = GlyphPadding,
                Texture = texture,
                Recs = p.Recs,
                Glyphs = p.Glyphs,
            };

            // The font owns its glyphs and rectangles now (UnloadFont frees them).
            p = default;
        }

        return fonts;
    }

    public void Dispose()
    {
        for (var i = 0; i < _sizes.Length; i++)
        {
            ref var p = ref _sizes[i];
            if (p.Glyphs == null)
            {
                continue;
            }

            Raylib.UnloadFontData(p.Glyphs, p.Count);
            Raylib.MemFree(p.Recs);
            Raylib.UnloadImage(p.Atlas);
            p = default;
        }
    }

    private struct Prepared
    {
        public Prepared(int size, int count, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
        {
            Size = size;
            Count = count;
            Glyphs = glyphs;
            Recs = recs;
            Atlas = atlas;
        }

        public int Size;
        public int Count;
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Image Atlas;
    }
}
