/*
 * Checks where the UI layout puts canvases and elements for a given window size, in screen pixels
 * with the origin at the bottom left and y running up. Most tests build a canvas and elements
 * through UiFixture, run a layout, then compare the resulting rectangles with numbers worked out
 * by hand. The layout runs either directly through Ui.Layout with an explicit size, or inside
 * Host.RunFrames, which takes the size from the scripted input. Rectangles and positions are
 * results of the last layout, so a test that changes something lays out again before it reads
 * them.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

public class UiLayoutTests
{
    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920. For 1920x1080 that is 1080 /
    /// 1920 = 0.5625, so the column is 1080 * 0.5625 = 607.5 wide and starts at (1920 - 607.5) / 2
    /// = 656.25.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1.0, 0, 1080)]
    [InlineData(540, 960, 0.5, 0, 540)]
    [InlineData(720, 1280, 0.6666667, 0, 720)]
    [InlineData(1080, 2400, 1.0, 0, 1080)] // taller than 9:16: full window, more canvas height
    [InlineData(1920, 1080, 0.5625, 656.25, 607.5)] // landscape: a centred 9:16 column
    [InlineData(1000, 1000, 0.5208333, 218.75, 562.5)]
    public void Screen_canvas_scales_by_the_smaller_ratio_and_letterboxes_wide_windows(float width, float height, float scale, float x, float areaWidth)
    {
        var area = Canvas.ComputeArea(width, height, Canvas.DefaultReferenceResolution, out var s);

        Assert.Equal(scale, s, 4);
        Assert.Equal(x, area.X, 2);
        Assert.Equal(areaWidth, area.Width, 2);
        // Spare room is taken off the sides only: the area keeps the full window height in both
        // the tall and the wide rows.
        Assert.Equal(0f, area.Y);
        Assert.Equal(height, area.Height);
    }

    // A 200x100 element pinned to the top-right corner, 20 units in from the right and 30 down (y runs up).
    [Theory]
    [InlineData(1080, 1920, 860, 1790, 200, 100)]
    [InlineData(540, 960, 430, 895, 100, 50)]
    [InlineData(1920, 1080, 1140, 1006.875, 112.5, 56.25)]
    [InlineData(1080, 2400, 860, 2270, 200, 100)]
    public void Corner_anchored_element_follows_the_window(float width, float height, float x, float y, float w, float h)
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        // No pivot is passed, and the expected numbers show it following the anchor, here the
        // top-right corner. At 1920x1080 the right edge is 656.25 + 607.5 - 20 * 0.5625 = 1252.5,
        // and taking off the width of 112.5 gives x = 1140.
        var rect = f.Element(canvas.SceneObject, "Badge", new Vector2(1, 1), new Vector2(200, 100), new Vector2(-20, -30));

        f.Ui.Layout(width, height);

        Assert.Equal(new ScreenRect(x, y, w, h), Round(rect.Rect));
    }

    [Theory]
    [InlineData(1080, 1920, 50, 1770)] // top bar: stretched across with 50-unit margins, 100 high, 50 below the top
    [InlineData(1080, 2400, 50, 2250)]
    [InlineData(540, 960, 25, 885)]
    public void Stretched_bar_keeps_margins_and_sticks_to_the_top(float width, float height, float x, float y)
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var bar = f.Engine.Scenes.CreateObject("Bar", canvas.SceneObject).AddComponent<UiRect>();
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        bar.Pivot = new Vector2(0.5f, 1);
        // With the x anchors apart, SizeDelta.X is added to the anchored span instead of being the
        // width: 1080 - 100 = 980, which leaves 50 on each side because the pivot is in the
        // middle. The y anchors coincide, so 100 is the plain height.
        bar.SizeDelta = new Vector2(-100, 100);
        bar.AnchoredPosition = new Vector2(0, -50);

        f.Ui.Layout(width, height);

        // Width alone gives the scale because none of the rows is wider than 9:16; a landscape row
        // would need the smaller ratio and the column offset.
        var s = width / 1080f;
        Assert.Equal(new ScreenRect(x, y, width - 2 * x, 100 * s), Round(bar.Rect));
    }

    [Fact]
    public void Child_sits_in_its_parent_and_scales_with_it_about_the_parents_pivot()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var panel = f.Element(canvas.SceneObject, "Panel", new Vector2(0.5f, 0.5f), new Vector2(400, 400));
        // Anchor and pivot are both the panel's lower-left corner, so the icon starts 10 units in
        // from it: 340 + 10 = 350 and 760 + 10 = 770.
        var icon = f.Element(panel.SceneObject, "Icon", new Vector2(0, 0), new Vector2(100, 100), new Vector2(10, 10), new Vector2(0, 0));

        f.Ui.Layout(1080, 1920);
        Assert.Equal(new ScreenRect(340, 760, 400, 400), Round(panel.Rect));
        Assert.Equal(new ScreenRect(350, 770, 100, 100), Round(icon.Rect));

        // The panel grows about its centre (540, 960), so its left edge moves to 540 - 400 = 140.
        // The icon's offset doubles along with its size: 140 + 2 * 10 = 160.
        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        f.Ui.Layout(1080, 1920);
        Assert.Equal(new ScreenRect(140, 560, 800, 800), Round(panel.Rect));
        Assert.Equal(new ScreenRect(160, 580, 200, 200), Round(icon.Rect));
    }

    [Fact]
    public void Layout_follows_a_resize_between_frames()
    {
        using var f = new UiFixture(1080, 1920);
        var canvas = f.Canvas();
        var rect = f.Element(canvas.SceneObject, "Centre", new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        f.Host.RunFrames(1);
        Assert.Equal(new ScreenRect(490, 910, 100, 100), Round(rect.Rect));

        // Only the scripted window size changes here. The next frame has to pick it up and lay out
        // again without a call to Layout.
        f.Input.ScreenWidth = 540;
        f.Input.ScreenHeight = 960;
        f.Host.RunFrames(1);

        Assert.Equal(new ScreenRect(245, 455, 50, 50), Round(rect.Rect));
    }

    [Fact]
    public void Screen_position_moves_the_anchored_position_so_the_pivot_lands_there()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var coin = f.Element(canvas.SceneObject, "Coin", new Vector2(1, 1), new Vector2(50, 50));
        coin.ScreenPosition = new Vector2(100, 200); // before any layout: applied at the first one

        f.Ui.Layout(540, 960);
        Assert.Equal(new Vector2(100, 200), Round(coin.ScreenPosition));
        // The anchor is the top-right corner (540, 960) and the scale is 0.5, so the offset in
        // canvas units is (100 - 540) / 0.5 = -880 and (200 - 960) / 0.5 = -1520.
        Assert.Equal(new Vector2(-880, -1520), Round(coin.AnchoredPosition));

        // This time a layout has already run, so the same setter is covered on an element that has
        // a known place.
        coin.ScreenPosition = new Vector2(270, 480);
        f.Ui.Layout(540, 960);
        Assert.Equal(new Vector2(270, 480), Round(coin.ScreenPosition));
    }

    [Fact]
    public void Local_position_offsets_an_element_with_y_up()
    {
        using var f = new UiFixture();
        var world = f.Canvas();
        world.Mode = CanvasMode.WorldSpace;
        world.WorldSize = new Vector2(200, 100);
        world.WorldUnitsPerUnit = 0.01f;
        var image = f.Element(world.SceneObject, "Emoji", new Vector2(0.5f, 0.5f), new Vector2(80, 80));

        // The offset is in world units: 0.5 / 0.01 = 50 canvas units. The image's centre moves to
        // y = 50 and its lower edge to 50 - 40 = 10.
        image.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        f.Ui.Layout(1080, 1920);

        // Canvas units centred on the canvas object; half a world unit up is 50 units up.
        Assert.Equal(new ScreenRect(-100, -50, 200, 100), world.Area);
        Assert.Equal(new ScreenRect(-40, 10, 80, 80), Round(image.Rect));
    }

    /// <summary>
    /// The fill amount is clamped to 0..1, so 1.5 draws the full 100 pixels and -1 draws nothing.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 25f)]
    [InlineData(1.5f, 100f)]
    [InlineData(-1f, 0f)]
    public void Filled_image_draws_its_fill_amount_from_the_left(float fill, float width)
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var bar = f.Element(canvas.SceneObject, "Bar", Vector2.Zero, new Vector2(100, 20), Vector2.Zero, Vector2.Zero);
        var image = bar.SceneObject.AddComponent<UiImage>();
        image.Type = ImageType.Filled;
        image.FillAmount = fill;

        f.Ui.Layout(1080, 1920);
        var visible = image.VisibleRect(out var source);

        Assert.Equal(width, visible.Width, 3);
        Assert.Equal(0f, visible.X);
        // The source rectangle is a fraction of the image, not pixels: a fill of 0.25 gives a
        // width of 0.25, so the picture is cut off rather than squeezed.
        Assert.Equal(width / 100f, source.Width, 3);
    }

    [Fact]
    public void Draw_list_orders_canvases_by_sort_order_and_skips_disabled_canvases()
    {
        using var f = new UiFixture();
        var top = f.Canvas(sortOrder: 5, name: "Top");
        var bottom = f.Canvas(sortOrder: -1, name: "Bottom");
        var off = f.Canvas(sortOrder: 9, name: "Off");
        var a = top.SceneObject.AddComponent<UiImage>();
        var b = bottom.SceneObject.AddComponent<UiImage>();
        var c = off.SceneObject.AddComponent<UiImage>();
        off.Enabled = false;

        f.Ui.Layout(1080, 1920);

        // The list runs from back to front, so the canvas with sort order -1 comes before the one
        // with 5, although it was created later.
        Assert.Equal(new UiGraphic[] { b, a }, f.Ui.DrawList);
        Assert.True(off.SceneObject.ActiveSelf);
        Assert.DoesNotContain(c, f.Ui.DrawList);
    }

    /// <summary>
    /// Scaling leaves small float errors and ScreenRect is compared exactly. Three decimals are
    /// needed to keep expected values such as 1006.875.
    /// </summary>
    private static ScreenRect Round(ScreenRect r) =>
        new(MathF.Round(r.X, 3), MathF.Round(r.Y, 3), MathF.Round(r.Width, 3), MathF.Round(r.Height, 3));

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));
}

/// <summary>
/// Covers the link between an element's transform and its layout in both directions: layout writes
/// the pivot's screen point to the transform, and a moved transform changes the anchored position
/// at the next layout.
/// </summary>
public class UiTransformPositionTests
{
    [Fact]
    public void On_a_screen_canvas_the_transform_position_is_the_pivots_screen_point_and_moving_it_moves_the_element()
    {
        using var f = new UiFixture(540, 960);
        var canvas = f.Canvas();
        var counter = f.Element(canvas.SceneObject, "Counter", new Vector2(1, 1), new Vector2(100, 100), new Vector2(-100, -100));
        // The template is constructed directly rather than through the scene, so only its clone
        // takes part in the layout.
        var coinTemplate = new Platform.Scenes.SceneObject("Coin");
        coinTemplate.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(40, 40));
        f.Host.RunFrames(1);
        Assert.Equal(new Vector3(490, 910, 0), counter.Transform.Position); // 50 px in from the top-right corner at half scale

        // A clone placed at a screen point sits there; a move of its transform carries the element along.
        var coin = f.Engine.Scenes.Instantiate(coinTemplate, new Vector3(100, 200, 0), Quaternion.Identity, canvas.SceneObject).GetComponent<UiRect>()!;
        f.Ui.Layout(540, 960);
        // The 40-unit coin is 20 pixels wide at half scale, and its centred pivot puts the corner
        // 10 pixels below and left of (100, 200).
        Assert.Equal(new ScreenRect(90, 190, 20, 20), coin.Rect);

        coin.Transform.Position = counter.Transform.Position;
        f.Ui.Layout(540, 960);
        Assert.Equal(new ScreenRect(480, 900, 20, 20), coin.Rect);
        Assert.Equal(new Vector2(440, 860), coin.AnchoredPosition); // (490 - 270, 910 - 480) pixels at half scale
    }
}
