using System.Numerics;
using Platform;
using Platform.UI;
using Raylib_cs;
using PColor = Platform.Mathematics.Color;
using RColor = Raylib_cs.Color;

namespace Desktop.UiDrawing;

/// <summary>
/// Where a world point lands in drawing space (pixels, y down from the top left), and how many pixels one world unit
/// covers there; false when behind the camera or far outside its view.
/// </summary>
internal delegate bool WorldProjector(Vector3 world, out Vector2 screen, out float pixelsPerWorldUnit);

/// <summary>
/// Draws the engine's UI over the 3D view: world canvases and world labels first (projected and facing the camera),
/// then screen canvases by sort order. Text comes from the labels' cached UTF-8 bytes through one bundled font loaded
/// with the Latin, Greek and Cyrillic code points at two sizes, the nearer one scaled with bilinear filtering, so type
/// stays crisp from small windows to 1080x1920. A window can start on small atlases of the first frame's characters
/// (plain ASCII: the splash) and take the full ones after it (<see cref="LoadFullFont"/>), since uploading the full
/// large atlas alone costs the first frame some 10 ms. Pictures become textures once and again only when they change
/// (<see cref="PictureTextures"/>, which also frees those no longer drawn).
/// Main thread, inside the window's drawing; nothing here allocates once every picture has its texture.
/// </summary>
internal sealed class UiRenderer
{
    public const string FontFileName = "Comfortaa-Bold.ttf";

    /// <summary>Base sizes the font is rasterised at.</summary>
    private static readonly int[] FontSizes = { 44, 112 };

    private const int OutlineCopies = 12;

    private readonly PictureTextures _textures = new();
    private readonly HashSet<int> _glyphs = new();
    private readonly List<(Canvas Canvas, ScreenMap Map)> _worldOrder = new();
    private Vector2 _viewSize;
    private Font[] _fonts = Array.Empty<Font>();
    private bool _loaded;

    // The full atlases while the first frame's small ones are drawn from; null once they are uploaded.
    private FontAtlases? _fullFont;

    // Fonts replaced in the middle of a frame: the benchmark's replay of that frame may still draw from them.
    private Font[] _replaced = Array.Empty<Font>();

    // HidesWorld laid this frame's UI out already.
    private bool _laidOutForDraw;
    private bool _ownsFonts;
    private Engine? _engine;
    private Func<int, bool>? _glyphFilter;

    /// <summary>
    /// Notes every call of a frame for the benchmark's plain-Raylib replay when set (a benchmark run); null in play.
    /// The owner clears it after replaying.
    /// </summary>
    public UiReplay? Replay { get; set; }

    /// <summary>Raylib draw calls the UI made in the last frame.</summary>
    public int CallsLastFrame { get; private set; }

    /// <summary>Projects world points for world canvases and labels; set by the window once its camera exists.</summary>
    public WorldProjector? Projector { get; set; }

    /// <summary>
    /// Sets <see cref="Projector"/> from a camera's world-to-screen conversion that gives drawing-space pixels (y down)
    /// and the depth in front of the camera as z. The scale at a point is how far one world unit up lands on screen.
    /// </summary>
    public void UseWorldToScreen(Func<Vector3, Vector3> worldToScreenYDown)
    {
        Projector = (Vector3 world, out Vector2 screen, out float pixelsPerWorldUnit) =>
            Project(worldToScreenYDown, world, _viewSize, out screen, out pixelsPerWorldUnit);
    }

    /// <summary>
    /// Projects <paramref name="world"/> for a view of <paramref name="viewSize"/> pixels: false for a point behind
    /// the camera, or more than the view's own width or height outside it. A point far off to a side, almost level
    /// with the camera's plane, would measure its unit up across that plane: a panel there (a person's bubble high
    /// above a camera looking down) came out so large that it covered the whole screen.
    /// </summary>
    internal static bool Project(Func<Vector3, Vector3> worldToScreenYDown, Vector3 world, Vector2 viewSize, out Vector2 screen, out float pixelsPerWorldUnit)
    {
        var p = worldToScreenYDown(world);
        screen = new Vector2(p.X, p.Y);
        pixelsPerWorldUnit = 0f;
        if (p.Z <= 0.01f || MathF.Abs(p.X - viewSize.X * 0.5f) > viewSize.X * 1.5f || MathF.Abs(p.Y - viewSize.Y * 0.5f) > viewSize.Y * 1.5f)
        {
            return false;
        }

        var up = worldToScreenYDown(world + Vector3.UnitY);
        if (up.Z <= 0.01f)
        {
            return false;
        }

        pixelsPerWorldUnit = Vector2.Distance(screen, new Vector2(up.X, up.Y));
        return true;
    }

    /// <summary>The code points the font was loaded with (what text fields accept).</summary>
    public IReadOnlyCollection<int> CodePoints => _glyphs;

    /// <summary>The Latin, Greek and Cyrillic code points (and common punctuation) the bundled font has.</summary>
    public static int[] BuildCodePoints()
    {
        var list = new List<int>();
        AddRange(list, 0x20, 0x7E);
        // U+0123 (ģ) is skipped: its accent rises past the line and Raylib warns about it at every load.
        AddRange(list, 0xA0, 0x122);
        AddRange(list, 0x124, 0x148);
        AddRange(list, 0x14A, 0x17F);
        AddRange(list, 0x384, 0x38A);
        list.Add(0x38C);
        AddRange(list, 0x38E, 0x3A1);
        AddRange(list, 0x3A3, 0x3CE);
        AddRange(list, 0x400, 0x45F);
        AddRange(list, 0x490, 0x491);
        AddRange(list, 0x2013, 0x2014);
        AddRange(list, 0x2018, 0x201E);
        list.Add(0x2022);
        list.Add(0x2026);
        list.Add(0x20AC);
        return list.ToArray();
    }

    /// <summary>What the first frame writes (the splash's title and "Loading..."): printable ASCII.</summary>
    public static int[] FirstFrameCodePoints()
    {
        var list = new List<int>();
        AddRange(list, 0x20, 0x7E);
        return list.ToArray();
    }

    private static void AddRange(List<int> list, int from, int to)
    {
        for (var c = from; c <= to; c++)
        {
            list.Add(c);
        }
    }

    /// <summary>The font file next to the executable.</summary>
    public static string FontPath => Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", FontFileName);

    /// <summary>
    /// The CPU half of loading the bundled font (see <see cref="FontAtlases"/>): needs no window, so it can run on
    /// another thread while the window opens. Null when the font file is missing.
    /// </summary>
    public static FontAtlases? RasteriseFont() => FontAtlases.Rasterise(FontPath, FontSizes, BuildCodePoints());

    /// <summary>The same for <see cref="FirstFrameCodePoints"/> only: atlases a few times smaller.</summary>
    public static FontAtlases? RasteriseFirstFrameFont() => FontAtlases.Rasterise(FontPath, FontSizes, FirstFrameCodePoints());

    /// <summary>Loads fonts and textures; call once the window exists.</summary>
    public void Load(Engine engine) => Load(engine, RasteriseFont());

    /// <summary>
    /// Loads fonts from atlases made by <see cref="RasteriseFont"/> (null: the file was missing); needs the window.
    /// With <paramref name="fullLater"/>, <paramref name="atlases"/> are the first frame's small ones
    /// (<see cref="RasteriseFirstFrameFont"/>) and the full ones replace them at <see cref="LoadFullFont"/>, or as soon
    /// as a text outside the small ones is drawn; this renderer owns and frees both.
    /// </summary>
    public void Load(Engine engine, FontAtlases? atlases, FontAtlases? fullLater = null)
    {
        _engine = engine;
        if (atlases is null)
        {
            (atlases, fullLater) = (fullLater, null);
        }

        if (atlases is not null)
        {
            _fonts = atlases.Upload();
            atlases.Dispose();
            _fullFont = fullLater;
            foreach (var c in BuildCodePoints())
            {
                _glyphs.Add(c);
            }

            _ownsFonts = true;
        }
        else
        {
            engine.Log.Warning($"Font not found at {FontPath}; text uses Raylib's built-in font (ASCII only).");
            _fonts = new[] { Raylib.GetFontDefault() };
            for (var c = 0x20; c <= 0x7E; c++)
            {
                _glyphs.Add(c);
            }
        }

        _glyphFilter = _glyphs.Contains;
        var ui = UiSystem.Of(engine);
        if (ui is not null)
        {
            ui.GlyphFilter = _glyphFilter;
        }

        _loaded = true;
    }

    /// <summary>
    /// Lays this frame's UI out for drawing and says whether it hides the world: a plain rectangle of full opacity on
    /// a screen canvas covers the whole screen (the splash while the game starts and a level loads), so nothing of
    /// the 3D pass would be seen. <see cref="Draw"/> then uses this layout instead of making another.
    /// </summary>
    public bool HidesWorld(Engine engine, int renderWidth, int renderHeight)
    {
        var ui = UiSystem.Of(engine);
        if (ui is null || !_loaded)
        {
            return false;
        }

        ui.Layout(renderWidth, renderHeight);
        _laidOutForDraw = true;
        var list = ui.DrawList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is UiImage { Picture: null, Roundness: <= 0f, Canvas.Mode: CanvasMode.ScreenSpace } image
                && ToRaylib(image.DrawColor).A == byte.MaxValue
                && image.VisibleRect(out _) is var rect
                && rect.X <= 0f && rect.Y <= 0f && rect.Right >= renderWidth && rect.Top >= renderHeight)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Lays out and draws every enabled canvas at the current render size.</summary>
    public void Draw(Engine engine, int renderWidth, int renderHeight)
    {
        var ui = UiSystem.Of(engine);
        if (ui is null || !_loaded)
        {
            return;
        }

        CallsLastFrame = 0;
        _viewSize = new Vector2(renderWidth, renderHeight);
        _textures.BeginFrame();
        if (_replaced.Length > 0)
        {
            UnloadReplaced();
        }

        if (!_laidOutForDraw)
        {
            ui.Layout(renderWidth, renderHeight);
        }

        _laidOutForDraw = false;
        var list = ui.DrawList;

        // World panels under the screen UI, far to near (a nearer panel has more pixels per unit).
        _worldOrder.Clear();
        var canvases = ui.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            if (canvases[i].Mode == CanvasMode.WorldSpace && WorldMap(canvases[i], out var map))
            {
                var j = _worldOrder.Count;
                _worldOrder.Add((canvases[i], map));
                while (j > 0 && _worldOrder[j - 1].Map.Scale > map.Scale)
                {
                    _worldOrder[j] = _worldOrder[j - 1];
                    j--;
                }

                _worldOrder[j] = (canvases[i], map);
            }
        }

        for (var c = 0; c < _worldOrder.Count; c++)
        {
            var (canvas, map) = _worldOrder[c];
            for (var i = 0; i < list.Count; i++)
            {
                if (ReferenceEquals(list[i].Canvas, canvas))
                {
                    DrawGraphic(list[i], map);
                }
            }
        }

        var labels = ui.WorldLabels;
        for (var i = 0; i < labels.Count; i++)
        {
            DrawWorldLabel(labels[i]);
        }

        var screen = new ScreenMap(0f, renderHeight, 1f);
        for (var i = 0; i < list.Count; i++)
        {
            var g = list[i];
            if (g.Canvas is { Mode: CanvasMode.ScreenSpace })
            {
                DrawGraphic(g, screen);
            }
        }

        if (ui.Focused is { } focused)
        {
            DrawFocus(engine, focused, screen);
            if (focused is UiTextInput { TextComponent: { Canvas: { Mode: CanvasMode.ScreenSpace } } label })
            {
                DrawCaret(label, screen.ToDrawing(label.Rect), label.FontSize * label.DrawScale);
            }
        }
    }

    /// <summary>
    /// From layout space (y up; screen pixels, or canvas units of a world canvas) to Raylib's drawing space (y down).
    /// </summary>
    private readonly record struct ScreenMap(float OriginX, float OriginY, float Scale)
    {
        public Rectangle ToDrawing(in ScreenRect r) =>
            new(OriginX + r.X * Scale, OriginY - (r.Y + r.Height) * Scale, r.Width * Scale, r.Height * Scale);
    }

    private bool WorldMap(Canvas canvas, out ScreenMap map)
    {
        map = default;
        var t = canvas.Transform;
        if (Projector is null || !Projector(t.Position, out var centre, out var pixelsPerUnit))
        {
            return false;
        }

        map = new ScreenMap(centre.X, centre.Y, canvas.WorldUnitsPerUnit * MathF.Abs(t.LossyScale.Y) * pixelsPerUnit);
        return true;
    }

    private void DrawWorldLabel(TextLabel label)
    {
        if (Projector is null || label.IsEmpty)
        {
            return;
        }

        var t = label.Transform;
        if (!Projector(t.Position, out var centre, out var pixelsPerUnit))
        {
            return;
        }

        var size = label.FontSize * label.WorldUnitsPerUnit * MathF.Abs(t.LossyScale.Y) * pixelsPerUnit;
        DrawText(label, new Rectangle(centre.X - size * 8f, centre.Y - size, size * 16f, size * 2f), size);
    }

    private void DrawGraphic(UiGraphic g, in ScreenMap map)
    {
        switch (g)
        {
            case UiImage image:
                DrawImage(image, map);
                break;
            case TextLabel label:
                DrawText(label, map.ToDrawing(label.Rect), label.FontSize * label.DrawScale * map.Scale);
                break;
        }
    }

    private void DrawImage(UiImage image, in ScreenMap map)
    {
        var dest = map.ToDrawing(image.VisibleRect(out var source));
        if (dest.Width <= 0f || dest.Height <= 0f)
        {
            return;
        }

        var color = ToRaylib(image.DrawColor);
        if (color.A == 0)
        {
            return;
        }

        if (image.Picture is { } picture)
        {
            var texture = _textures.Get(picture);
            var src = new Rectangle(source.X * picture.Width, source.Y * picture.Height, source.Width * picture.Width, source.Height * picture.Height);
            Raylib.DrawTexturePro(texture, src, dest, Vector2.Zero, 0f, color);
            CallsLastFrame++;
            Replay?.Texture(texture, src, dest, color);
        }
        else if (image.Roundness > 0f)
        {
            Raylib.DrawRectangleRounded(dest, Math.Clamp(image.Roundness, 0f, 1f), 12, color);
            CallsLastFrame++;
            Replay?.RoundedRectangle(dest, Math.Clamp(image.Roundness, 0f, 1f), color);
        }
        else
        {
            Raylib.DrawRectangleRec(dest, color);
            CallsLastFrame++;
            Replay?.Rectangle(dest, color);
        }
    }

    /// <summary>Draws a label's cached bytes aligned in <paramref name="rect"/> (drawing space, y down).</summary>
    private unsafe void DrawText(TextLabel label, Rectangle rect, float size)
    {
        if (label.Utf8.Length == 0 || size < 1f)
        {
            return;
        }

        var color = ToRaylib(label.DrawColor);
        if (color.A == 0)
        {
            return;
        }

        if (_fullFont is not null && !System.Text.Ascii.IsValid(label.Utf8))
        {
            // The small atlases have no such character: the full ones now, in this frame, rather than a "?".
            LoadFullFont();
        }

        var font = FontFor(size);
        var spacing = size * 0.02f;
        fixed (byte* bytes = label.Utf8Buffer)
        {
            var text = (sbyte*)bytes;
            if (label.MeasuredVersion != label.TextVersion || label.MeasuredSize != size)
            {
                var measured = Raylib.MeasureTextEx(font, text, size, spacing);
                label.MeasuredWidth = measured.X;
                label.MeasuredHeight = measured.Y;
                label.MeasuredSize = size;
                label.MeasuredVersion = label.TextVersion;
            }

            var x = label.Alignment switch
            {
                TextAlignment.Left => rect.X,
                TextAlignment.Right => rect.X + rect.Width - label.MeasuredWidth,
                _ => rect.X + (rect.Width - label.MeasuredWidth) * 0.5f,
            };
            var y = label.VerticalAlignment switch
            {
                VerticalAlignment.Top => rect.Y,
                VerticalAlignment.Bottom => rect.Y + rect.Height - label.MeasuredHeight,
                _ => rect.Y + (rect.Height - label.MeasuredHeight) * 0.5f,
            };
            var position = new Vector2(MathF.Round(x), MathF.Round(y));
            if (label.OutlineColor.A > 0f && label.OutlineWidth > 0f)
            {
                var outline = ToRaylib(label.OutlineColor.WithAlpha(OutlineCopyAlpha(label.OutlineColor.A * label.DrawColor.A)));
                // Copies around a circle; past a few pixels the gaps between copies would show, so the ring is capped.
                var d = Math.Clamp(size * label.OutlineWidth, 1f, 5f);
                for (var i = 0; i < OutlineCopies; i++)
                {
                    var angle = i * MathF.Tau / OutlineCopies;
                    var offset = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * d;
                    Raylib.DrawTextEx(font, text, position + offset, size, spacing, outline);
                    CallsLastFrame++;
                    Replay?.Text(font, label.Text, position + offset, size, spacing, outline);
                }
            }

            Raylib.DrawTextEx(font, text, position, size, spacing, color);
            CallsLastFrame++;
            Replay?.Text(font, label.Text, position, size, spacing, color);
        }
    }

    /// <summary>
    /// The alpha of each outline copy for an outline that shows at <paramref name="alpha"/>: the copies overlap almost
    /// everywhere, and twelve at the outline's own alpha would stack to nearly opaque, so a fading text would darken.
    /// </summary>
    internal static float OutlineCopyAlpha(float alpha) =>
        alpha >= 1f ? 1f : alpha <= 0f ? 0f : 1f - MathF.Pow(1f - alpha, 1f / OutlineCopies);

    private void DrawCaret(TextLabel label, Rectangle rect, float size)
    {
        var elapsed = _engine?.Time.UnscaledElapsed ?? 0.0;
        if (elapsed * 1.6 % 1.0 > 0.55 || size < 1f)
        {
            return;
        }

        var width = label.Utf8.Length == 0 ? 0f : label.MeasuredWidth;
        var x = label.Alignment switch
        {
            TextAlignment.Left => rect.X + width,
            TextAlignment.Right => rect.X + rect.Width,
            _ => rect.X + (rect.Width + width) * 0.5f,
        };
        var height = size * 0.9f;
        var caret = new Rectangle(x + size * 0.05f, rect.Y + (rect.Height - height) * 0.5f, MathF.Max(2f, size * 0.06f), height);
        Raylib.DrawRectangleRec(caret, ToRaylib(label.DrawColor));
        CallsLastFrame++;
        Replay?.Rectangle(caret, ToRaylib(label.DrawColor));
    }

    private void DrawFocus(Engine engine, UiSelectable focused, in ScreenMap map)
    {
        var target = focused.TargetGraphic ?? focused.GetComponent<UiGraphic>();
        if (target is null || target.Canvas is not { Mode: CanvasMode.ScreenSpace })
        {
            return;
        }

        var r = map.ToDrawing(target.Rect);
        var pad = MathF.Max(3f, r.Height * 0.06f);
        var pulse = 0.6f + 0.4f * MathF.Sin((float)engine.Time.UnscaledElapsed * 6f);
        var ring = new Rectangle(r.X - pad, r.Y - pad, r.Width + pad * 2f, r.Height + pad * 2f);
        var color = new RColor((byte)255, (byte)255, (byte)255, (byte)(200 * pulse));
        Raylib.DrawRectangleRoundedLinesEx(ring, 0.3f, 12, MathF.Max(2f, pad * 0.7f), color);
        CallsLastFrame++;
        Replay?.RoundedOutline(ring, 0.3f, MathF.Max(2f, pad * 0.7f), color);
    }

    private Font FontFor(float size)
    {
        // The smallest rasterised size at least as large as needed, else the largest.
        for (var i = 0; i < _fonts.Length; i++)
        {
            if (_fonts[i].BaseSize >= size * 0.9f)
            {
                return _fonts[i];
            }
        }

        return _fonts[^1];
    }

    private static RColor ToRaylib(PColor c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    /// <summary>True while text is drawn from the first frame's small atlases, the full ones still to come.</summary>
    internal bool FullFontPending => _fullFont is not null;

    /// <summary>
    /// Replaces the first frame's small atlases with the full ones (a few milliseconds of upload, for a frame after the
    /// first); nothing when the full ones are in already. Needs the window.
    /// </summary>
    public void LoadFullFont()
    {
        if (_fullFont is not { } full)
        {
            return;
        }

        _fullFont = null;
        UnloadReplaced();
        _replaced = _fonts;
        _fonts = full.Upload();
        full.Dispose();
    }

    // The fonts LoadFullFont replaced, once no replay of their frame can draw from them any more.
    private void UnloadReplaced()
    {
        foreach (var font in _replaced)
        {
            Raylib.UnloadFont(font);
        }

        _replaced = Array.Empty<Font>();
    }

    public void Unload()
    {
        _textures.Clear();
        if (_ownsFonts)
        {
            foreach (var font in _fonts)
            {
                Raylib.UnloadFont(font);
            }

            UnloadReplaced();
        }

        _fullFont?.Dispose();
        _fullFont = null;
        _fonts = Array.Empty<Font>();
        _ownsFonts = false;
        _loaded = false;
    }
}
