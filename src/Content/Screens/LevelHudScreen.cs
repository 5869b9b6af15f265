using Characters;
using Platform.UI;

namespace Content.Screens;

/// <summary>The level HUD's parts that the level state drives, and the room kept for more of the run's readouts.</summary>
public sealed record LevelHudParts(SceneObject Root, Canvas Canvas, UiRect TopBand, TextLabel TapText, UiButton TapButton, SceneObject Speedometer, SceneObject Arrow);

/// <summary>
/// The HUD of the running level, shown exactly while the level state is on top: a steering hint that pulses until
/// the player's first touch, and a gauge whose needle kicks at each catch and each power-up. Nothing on it takes
/// pointers, so the whole screen stays the play area. The band across the top is left empty for readouts of the run
/// (progress, rope load, coins) to be laid out in; the points counter of the always-on HUD sits at its top right.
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
        root.SetActive(false);
        return new LevelHudParts(root, canvas, top, tapText, tapButton, speedometer, arrow);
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

    /// <summary>Low in the middle, where the menu's own hint was: what to do now that the climb has started.</summary>
    private static (TextLabel Text, UiButton Button) TapHint(SceneObject root)
    {
        var text = UiFactory.Label(root, "TapText", "Drag to steer", 96f, new Vector2(0.5f, 0f), new Vector2(900, 150), new Vector2(0, 820));
        ScreenStyle.Outlined(text);
        text.RaycastTarget = false;
        text.SceneObject.SetActive(false);

        // Shaped like a button to show where a thumb goes; it takes no presses (the canvas takes no pointers).
        var button = UiFactory.Button(root, "TapButton", "<  >", new Vector2(0.5f, 0f), new Vector2(190, 150), new Vector2(0, 650), ScreenStyle.Sunset, 64f);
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
