using Characters;
using Platform.UI;

namespace Content.Screens;

/// <summary>The level HUD's parts that the level state drives, and the room kept for more of the run's readouts.</summary>
public sealed record LevelHudParts(SceneObject Root, Canvas Canvas, UiRect TopBand, TextLabel TapText, UiButton TapButton, SceneObject Speedometer, SceneObject Arrow);

/// <summary>
/// The HUD of the running level, shown exactly while the level state is on top: a steering hint that pulses until
/// the player's first touch, a gauge whose needle kicks at each catch and each power-up, and across the top the
/// run's readouts (progress to the top, the rope's load, what the run earns) around the points counter of the
/// always-on HUD at the band's top right. Nothing on it takes pointers, so the whole screen stays the play area.
/// </summary>
public static class LevelHudScreen
{
    /// <summary>Under every menu screen and under the points counter.</summary>
    public const int SortOrder = 10;

    /// <summary>Height of the band across the top kept for the run's readouts (reference units).</summary>
    public const float TopBandHeight = 300f;

    /// <summary>Where the needle points at rest, degrees anticlockwise from the right; kicks turn it clockwise.</summary>
    public const float NeedleRestDegrees = 160f;

    /// <summary>How far the needle can be kicked: a kick is taken until it stands about 106° round, and adds 30°.</summary>
    public const float NeedleSweepDegrees = 140f;

    private const float DialRadius = 112f;

    private static readonly Color Calm = Color.ParseHex("#20BF6B");
    private static readonly Color Busy = Color.ParseHex("#FFD23F");
    private static readonly Color Wild = Color.ParseHex("#FF4D6D");

    public static LevelHudParts Build(CharacterCatchCollider? catcher, string name = "LevelHud")
    {
        var root = new SceneObject(name);
        var canvas = UiFactory.CreateCanvas(root, SortOrder);
        canvas.Interactive = false;

        var top = UiFactory.Element(root, "TopBand", new Vector2(0.5f, 1f), new Vector2(0f, TopBandHeight), Vector2.Zero);
        top.AnchorMin = new Vector2(0f, 1f);
        top.AnchorMax = new Vector2(1f, 1f);

        var (speedometer, arrow) = Gauge(root);
        var (tapText, tapButton) = TapHint(root);

        var hud = root.AddComponent<LevelHud>();
        hud.catchCollider = catcher;
        Readouts(top.SceneObject, hud);
        Lessons(root);
        root.SetActive(false);
        return new LevelHudParts(root, canvas, top, tapText, tapButton, speedometer, arrow);
    }

    /// <summary>Width of the progress bar across the top of the band.</summary>
    public const float ProgressWidth = 880f;

    /// <summary>
    /// The run's readouts in the top band, around the points counter (top right) and the demo's caption (top left,
    /// over the rope's readout): a thin bar filling toward the summit flag along the top edge; the rope's load under
    /// its left end, with its warning below; what the run earns under the counter. Nothing here moves or changes size
    /// in play: a run's recorded state holds the screen's layout, and a window lays out once more as it draws.
    /// </summary>
    private static void Readouts(SceneObject band, LevelHud hud)
    {
        var track = UiFactory.FillBar(band, "Progress", new Vector2(0.5f, 1f), new Vector2(ProgressWidth, 26), new Vector2(-40, -36), ScreenStyle.Night.WithAlpha(0.55f), ScreenStyle.Gold);
        track.RaycastTarget = false;
        hud.progressFill = track;
        var bar = track.SceneObject.Parent!;
        UiFactory.Image(bar, "Flag", new Vector2(1f, 0.5f), new Vector2(76, 76), new Vector2(64, 4), Color.White, picture: HudIcons.Flag).RaycastTarget = false;

        var rope = UiFactory.Image(band, "RopeLoad", new Vector2(0f, 1f), new Vector2(330, 120), new Vector2(40, -72), ScreenStyle.Night.WithAlpha(0.75f), roundness: 1f);
        rope.RaycastTarget = false;
        UiFactory.Image(rope.SceneObject, "Person", new Vector2(0f, 0.5f), new Vector2(84, 84), new Vector2(22, 0), Color.White, picture: HudIcons.Person).RaycastTarget = false;
        var load = ScreenStyle.Outlined(UiFactory.Label(rope.SceneObject, "RopeText", "0/4", 74f, new Vector2(0f, 0.5f), new Vector2(210, 110), new Vector2(112, 0)));
        hud.ropePill = rope;
        hud.ropeText = load;
        // On a plate of its own between the rope's readout and the gauge, clear of the earnings to its right.
        var plate = UiFactory.Image(band, "LoadWarning", new Vector2(0f, 1f), new Vector2(590, 76), new Vector2(40, -202), ScreenStyle.Night.WithAlpha(0.85f), roundness: 1f);
        plate.RaycastTarget = false;
        var warning = ScreenStyle.Outlined(UiFactory.Label(plate.SceneObject, "LoadWarningText", string.Empty, 44f, new Vector2(0.5f, 0.5f), new Vector2(560, 70), default, ScreenStyle.Gold));
        hud.warningText = warning;
        hud.warningPlate = plate.SceneObject;
        plate.SceneObject.SetActive(false);

        var earnings = UiFactory.Image(band, "Earnings", new Vector2(1f, 1f), new Vector2(400, 92), new Vector2(-40, -212), ScreenStyle.Night.WithAlpha(0.75f), roundness: 1f);
        earnings.RaycastTarget = false;
        UiFactory.Image(earnings.SceneObject, "Person", new Vector2(0f, 0.5f), new Vector2(66, 66), new Vector2(20, 0), Color.White, picture: HudIcons.Person).RaycastTarget = false;
        var touched = ScreenStyle.Outlined(UiFactory.Label(earnings.SceneObject, "Touched", "0", 58f, new Vector2(0f, 0.5f), new Vector2(96, 88), new Vector2(88, 0)));
        touched.Alignment = TextAlignment.Left;
        UiFactory.Image(earnings.SceneObject, "Coin", new Vector2(0f, 0.5f), new Vector2(66, 66), new Vector2(186, 0), Color.White, picture: CoinPicture.Coin).RaycastTarget = false;
        var points = ScreenStyle.Outlined(UiFactory.Label(earnings.SceneObject, "Points", "+10", 58f, new Vector2(0f, 0.5f), new Vector2(136, 88), new Vector2(258, 0)));
        points.Alignment = TextAlignment.Left;
        points.Color = ScreenStyle.Gold;
        hud.touchedText = touched;
        hud.pointsText = points;
    }

    /// <summary>The first climbs' lessons: one line at a time in a dark pill across the screen under the gauge.</summary>
    private static void Lessons(SceneObject root)
    {
        var pill = UiFactory.Image(root, "Lesson", new Vector2(0.5f, 1f), new Vector2(1000, 118), new Vector2(0, -560), ScreenStyle.Night.WithAlpha(0.85f), roundness: 1f);
        pill.RaycastTarget = false;
        var line = ScreenStyle.Outlined(UiFactory.Label(pill.SceneObject, "LessonText", string.Empty, 48f, new Vector2(0.5f, 0.5f), new Vector2(960, 110), default));
        line.Color = ScreenStyle.Paper;
        pill.SceneObject.SetActive(false);
        var lessons = root.AddComponent<TutorialHints>();
        lessons.panel = pill.SceneObject;
        lessons.text = line;
    }

    /// <summary>The gauge just under the top band on the left: a dial of coloured marks and a needle of dots.</summary>
    private static (SceneObject Gauge, SceneObject Needle) Gauge(SceneObject root)
    {
        var plate = UiFactory.Image(root, "Speedometer", new Vector2(0f, 1f), new Vector2(300, 190), new Vector2(36, -TopBandHeight - 20f), ScreenStyle.Night.WithAlpha(0.6f), roundness: 0.45f);
        plate.RaycastTarget = false;
        var hub = new Vector2(150, 48);
        const int marks = 11;
        for (var i = 0; i < marks; i++)
        {
            var share = i / (float)(marks - 1);
            var angle = (NeedleRestDegrees + 5f - share * (NeedleSweepDegrees + 10f)) * MathF.PI / 180f;
            var at = hub + DialRadius * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var color = share < 0.5f ? Color.Lerp(Calm, Busy, share * 2f) : Color.Lerp(Busy, Wild, (share - 0.5f) * 2f);
            var mark = UiFactory.Image(plate.SceneObject, $"Mark{i}", Vector2.Zero, new Vector2(24, 24), at - new Vector2(12, 12), color, roundness: 1f);
            mark.RaycastTarget = false;
        }

        // The needle's picture is as wide as the dial, centred on the hub; the hub's cap is drawn over it.
        var needleImage = UiFactory.Image(plate.SceneObject, "Arrow", Vector2.Zero, new Vector2(2f * DialRadius, 2f * DialRadius), hub, Color.White, picture: GaugeNeedle.NewPicture());
        needleImage.SceneObject.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        needleImage.RaycastTarget = false;
        var needle = needleImage.SceneObject;
        needle.AddComponent<GaugeNeedle>().restDegrees = NeedleRestDegrees;

        var cap = UiFactory.Image(plate.SceneObject, "Hub", Vector2.Zero, new Vector2(40, 40), hub - new Vector2(20, 20), ScreenStyle.Sunset, roundness: 1f);
        cap.RaycastTarget = false;
        plate.SceneObject.SetActive(false);
        return (plate.SceneObject, needle);
    }

    /// <summary>
    /// What to do now that the climb has started, in the middle over the climber's head: the play view keeps the
    /// climber in the lower part of the screen, its head under a third of the way up.
    /// </summary>
    private static (TextLabel Text, UiButton Button) TapHint(SceneObject root)
    {
        var text = UiFactory.Label(root, "TapText", "Drag to steer", 96f, new Vector2(0.5f, 0f), new Vector2(900, 150), new Vector2(0, 1060));
        ScreenStyle.Outlined(text);
        text.RaycastTarget = false;
        text.SceneObject.SetActive(false);

        // Shaped like a button to show where a thumb goes; it takes no presses (the canvas takes no pointers).
        var button = UiFactory.Button(root, "TapButton", "<  >", new Vector2(0.5f, 0f), new Vector2(190, 150), new Vector2(0, 890), ScreenStyle.Sunset, 64f);
        button.GetComponent<UiImage>()!.RaycastTarget = false;
        if (ScreenStyle.CaptionOf(button) is { } caption)
        {
            ScreenStyle.Outlined(caption);
            caption.RaycastTarget = false;
        }

        button.SceneObject.SetActive(false);
        return (text, button);
    }
}
