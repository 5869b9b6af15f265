using Platform.UI;

namespace Content.Art.Emojis;

/// <summary>
/// The emoji pictures, painted in code: round faces for each mood (happy, angry, sad, tired) and red SOS badges, a
/// few variants per mood. They are painted once per process, on first need or ahead of it on a start-up thread
/// (<see cref="PaintAhead"/>), and those first paintings are never handed out: every <see cref="Build"/> gets copies,
/// so no two games share a picture. Build once per game and share: pictures are uploaded to the GPU once each.
/// </summary>
public static class EmojiPictures
{
    public const int Size = 128;

    private static readonly Color Outline = Color.ParseHex("#5A3A12");
    private static readonly Color Ink = Color.ParseHex("#3B2410");
    private static readonly Color SunTop = Color.ParseHex("#FFE36E");
    private static readonly Color SunBottom = Color.ParseHex("#FFB734");
    private static readonly Color Blush = Color.ParseHex("#FF7F7F").WithAlpha(0.55f);
    private static readonly Color AngryTop = Color.ParseHex("#FF9A5A");
    private static readonly Color AngryBottom = Color.ParseHex("#E8442E");
    private static readonly Color SadTop = Color.ParseHex("#FFE9A0");
    private static readonly Color SadBottom = Color.ParseHex("#9FC3F0");
    private static readonly Color TiredTop = Color.ParseHex("#F3E6B0");
    private static readonly Color TiredBottom = Color.ParseHex("#D8C27A");
    private static readonly Color Tear = Color.ParseHex("#4FA8FF");
    private static readonly Color Alarm = Color.ParseHex("#E8302A");
    private static readonly Color AlarmDark = Color.ParseHex("#A8141A");
    private static readonly Color White = Color.White;

    private static readonly Lazy<Dictionary<Enums.EmojiCategories, Picture[]>> Painted =
        new(PaintAll, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Paints every picture now (thread-safe), so the first <see cref="Build"/> only copies them.</summary>
    public static void PaintAhead() => _ = Painted.Value;

    /// <summary>Every picture of <paramref name="category"/>, each a picture of its own.</summary>
    public static List<Picture> Build(Enums.EmojiCategories category)
    {
        var list = new List<Picture>();
        if (Painted.Value.TryGetValue(category, out var painted))
        {
            foreach (var picture in painted)
            {
                var copy = new Picture(picture.Name, picture.Width, picture.Height);
                picture.Pixels.CopyTo(copy.Pixels, 0);
                list.Add(copy);
            }
        }

        return list;
    }

    private static Dictionary<Enums.EmojiCategories, Picture[]> PaintAll() => new()
    {
        [Enums.EmojiCategories.Happy] = new[] { Happy(0), Happy(1), Happy(2) },
        [Enums.EmojiCategories.Angry] = new[] { Angry(0), Angry(1) },
        [Enums.EmojiCategories.Sad] = new[] { Sad(0), Sad(1) },
        [Enums.EmojiCategories.Tired] = new[] { Tired(0), Tired(1) },
        [Enums.EmojiCategories.Sos] = new[] { Sos(0), Sos(1) },
    };

    /// <summary>Fills the helper's five lists.</summary>
    public static void Fill(EmojisSpawnerHelper helper)
    {
        helper.happyEmojis = Build(Enums.EmojiCategories.Happy);
        helper.angryEmojis = Build(Enums.EmojiCategories.Angry);
        helper.sadEmojis = Build(Enums.EmojiCategories.Sad);
        helper.tiredEmojis = Build(Enums.EmojiCategories.Tired);
        helper.sosEmojis = Build(Enums.EmojiCategories.Sos);
    }

    private static PicturePainter Face(string name, Color top, Color bottom)
    {
        var p = new PicturePainter(new Picture(name, Size, Size));
        const float c = Size / 2f;
        p.Disc(c, c + 2f, 58f, Outline.WithAlpha(0.35f)); // soft drop shadow
        p.Disc(c, c, 58f, Outline);
        p.Disc(c, c, 53f, top, bottom);
        p.Ellipse(c - 18f, c - 30f, 16f, 8f, White.WithAlpha(0.35f)); // highlight
        return p;
    }

    private static Picture Happy(int variant)
    {
        var p = Face($"Happy{variant}", SunTop, SunBottom);
        switch (variant)
        {
            case 0:
                p.Ellipse(46f, 54f, 6f, 9f, Ink);
                p.Ellipse(82f, 54f, 6f, 9f, Ink);
                p.Arc(64f, 66f, 26f, 20f, 160f, 7f, Ink);
                break;
            case 1:
                // Laughing: closed eyes and an open mouth.
                p.Arc(46f, 58f, 9f, 200f, 340f, 6f, Ink);
                p.Arc(82f, 58f, 9f, 200f, 340f, 6f, Ink);
                p.Disc(64f, 80f, 20f, Ink);
                p.Disc(64f, 70f, 20f, SunBottom);
                p.Ellipse(64f, 92f, 10f, 5f, Color.ParseHex("#FF6B6B"));
                break;
            default:
                p.Ellipse(46f, 54f, 6f, 9f, Ink);
                p.Ellipse(82f, 54f, 6f, 9f, Ink);
                p.Ellipse(36f, 74f, 10f, 6f, Blush);
                p.Ellipse(92f, 74f, 10f, 6f, Blush);
                p.Arc(64f, 70f, 20f, 25f, 155f, 6f, Ink);
                break;
        }

        return p.Picture;
    }

    private static Picture Angry(int variant)
    {
        var p = Face($"Angry{variant}", AngryTop, AngryBottom);
        p.Line(32f, 40f, 56f, 52f, 7f, Ink);
        p.Line(96f, 40f, 72f, 52f, 7f, Ink);
        p.Ellipse(46f, 62f, 6f, 7f, Ink);
        p.Ellipse(82f, 62f, 6f, 7f, Ink);
        if (variant == 0)
        {
            p.Arc(64f, 104f, 22f, 225f, 315f, 7f, Ink);
        }
        else
        {
            // Gritted teeth.
            p.Line(44f, 90f, 84f, 90f, 18f, Ink);
            p.Line(46f, 90f, 82f, 90f, 11f, White);
            p.Line(58f, 85f, 58f, 95f, 2.5f, Ink);
            p.Line(70f, 85f, 70f, 95f, 2.5f, Ink);
        }

        return p.Picture;
    }

    private static Picture Sad(int variant)
    {
        var p = Face($"Sad{variant}", SadTop, SadBottom);
        p.Line(34f, 46f, 54f, 40f, 5f, Ink);
        p.Line(94f, 46f, 74f, 40f, 5f, Ink);
        p.Ellipse(46f, 58f, 6f, 8f, Ink);
        p.Ellipse(82f, 58f, 6f, 8f, Ink);
        if (variant == 0)
        {
            p.Arc(64f, 102f, 20f, 220f, 320f, 6f, Ink);
            // A tear under the left eye.
            p.Disc(42f, 80f, 6f, Tear);
            p.Line(42f, 68f, 42f, 78f, 6f, Tear);
        }
        else
        {
            p.Polyline(5f, Ink, 44f, 92f, 52f, 86f, 60f, 92f, 68f, 86f, 76f, 92f, 84f, 86f);
            p.Disc(86f, 78f, 5f, Tear);
            p.Disc(42f, 78f, 5f, Tear);
        }

        return p.Picture;
    }

    private static Picture Tired(int variant)
    {
        var p = Face($"Tired{variant}", TiredTop, TiredBottom);

        // Half-closed eyes: lids over small pupils.
        p.Ellipse(46f, 60f, 7f, 5f, Ink);
        p.Ellipse(82f, 60f, 7f, 5f, Ink);
        p.Line(36f, 56f, 56f, 56f, 5f, Ink);
        p.Line(72f, 56f, 92f, 56f, 5f, Ink);
        if (variant == 0)
        {
            p.Polyline(5f, Ink, 48f, 90f, 56f, 86f, 64f, 90f, 72f, 86f, 80f, 90f);

            // Sweat drop on the brow.
            p.Disc(98f, 44f, 7f, Tear);
            p.Line(98f, 32f, 98f, 40f, 7f, Tear);
        }
        else
        {
            p.Ellipse(64f, 90f, 9f, 11f, Ink);

            // "z" of a sleepy sigh.
            p.Polyline(4f, Ink, 90f, 20f, 104f, 20f, 90f, 34f, 104f, 34f);
        }

        return p.Picture;
    }

    private static Picture Sos(int variant)
    {
        var p = new PicturePainter(new Picture($"Sos{variant}", Size, Size));
        const float c = Size / 2f;
        p.Disc(c, c + 2f, 58f, AlarmDark.WithAlpha(0.35f));
        p.Disc(c, c, 58f, AlarmDark);
        p.Disc(c, c, 53f, Color.ParseHex("#FF5A4E"), Alarm);
        if (variant == 0)
        {
            // "SOS": each S two bowls, the top one open at the lower right, the bottom one at the upper left.
            const float w = 7f;
            const float r = 7f;
            foreach (var x in new[] { 34f, 94f })
            {
                p.Arc(x, 64f - r, r, -30f, -270f, w, White);
                p.Arc(x, 64f + r, r, -90f, 150f, w, White);
            }

            p.Ring(64f, 64f, 12f, w, White);
        }
        else
        {
            // A big exclamation mark.
            p.Line(64f, 28f, 64f, 76f, 16f, White);
            p.Disc(64f, 96f, 9f, White);
        }

        return p.Picture;
    }
}
