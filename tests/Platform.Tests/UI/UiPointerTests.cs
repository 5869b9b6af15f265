/*
 * Drives buttons, toggles, focus and messages through scripted input and checks what the controls
 * report. A test schedules input for coming frames, counted from f.Next, and then runs enough
 * frames for it to be handled. f.Next moves on as frames run, so each batch is scheduled before
 * the RunFrames call that plays it. Results are read from control state, from events, and from a
 * ClickCounter that bindings call by method name.
 */
using System.Numerics;
using Platform.Input;
using Platform.UI;

namespace Platform.Tests.UI;

public class UiPointerTests
{
    /// <summary>
    /// In canvas units. At the fixture's default 1080x1920 the scale is 1, so the same point also
    /// serves as the pointer position; at other sizes it has to be scaled.
    /// </summary>
    private static readonly Vector2 ButtonCentre = new(540, 500);

    /// <summary>
    /// The 200x100 button covers x 440 to 640 and y 450 to 550, so (540, 520) is inside and (900,
    /// 1500) is well outside.
    /// </summary>
    [Theory]
    [InlineData(540, 500, 540, 520, true, 1, 0)] // press and release inside
    [InlineData(540, 500, 900, 1500, true, 0, 0)] // dragged off before release
    [InlineData(900, 1500, 540, 500, true, 0, 0)] // began outside, released inside
    [InlineData(540, 500, 540, 500, false, 0, 1)] // not interactable: refused as the press begins
    [InlineData(900, 1500, 540, 500, false, 0, 0)] // not interactable, only released over it
    public void Button_clicks_on_release_over_the_control_the_press_began_on(float downX, float downY, float upX, float upY, bool interactable, int clicks, int refusals)
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var button = f.Button(canvas.SceneObject, "Play", ButtonCentre);
        var counter = canvas.SceneObject.AddComponent<ClickCounter>();
        // The click is observed twice, through a binding that finds its method by name and through
        // the Clicked event, and both must agree.
        button.AddClick(counter, nameof(ClickCounter.OnClicked));
        button.Interactable = interactable;
        var listened = 0;
        button.Clicked += _ => listened++;
        var refused = 0;
        button.Refused += _ => refused++;

        f.Input.Down(f.Next, new Vector2(downX, downY)).Move(f.Next + 1, new Vector2(upX, upY)).Up(f.Next + 2);
        // Two frames play the press and the move but not the release, so the button is examined
        // while the finger is still down.
        f.Host.RunFrames(2);
        // A downY of 500 marks the rows that begin on the button. The row dragged to (900, 1500)
        // still expects IsPressed here: leaving the button does not end the press, it only
        // prevents the click.
        Assert.Equal(interactable && downY == 500, button.IsPressed);
        f.Host.RunFrames(1);

        Assert.Equal(clicks, counter.Clicks);
        Assert.Equal(clicks, listened);
        Assert.Equal(refusals, refused);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Pointer_over_ui_is_answered_per_finger_and_feeds_the_started_over_ui_flag()
    {
        using var f = new UiFixture(540, 960);
        var canvas = f.Canvas();
        f.Button(canvas.SceneObject, "Play", ButtonCentre); // 100x50 pixels around (270, 250) at this size
        var label = f.Engine.Scenes.CreateObject("Caption", canvas.SceneObject).AddComponent<TextLabel>();
        label.Text = "Tap to play"; // labels do not take pointers: the whole canvas under it stays play area
        var started = new Dictionary<int, bool>();
        f.Engine.Gestures.FingerDown += finger => started[finger.Index] = finger.StartedOverGui;

        // Both fingers go down in the same frame, which shows that the answer is kept per finger
        // and not once for the whole screen.
        f.Input.Down(f.Next, new Vector2(270, 250), finger: 0).Down(f.Next, new Vector2(270, 700), finger: 1);
        f.Host.RunFrames(1);

        Assert.True(f.Ui.IsPointerOverUi(0));
        Assert.False(f.Ui.IsPointerOverUi(1));
        // Finger 7 never touched the screen; asking about an unknown finger gives false and does
        // not throw.
        Assert.False(f.Ui.IsPointerOverUi(7));
        Assert.True(started[0]);
        Assert.False(started[1]);

        // A disabled canvas is not hit-tested.
        canvas.Enabled = false;
        // Finger 0 lifts first and presses again a frame later, so FingerDown is raised anew and
        // overwrites started[0], which was true.
        f.Input.Up(f.Next, 0).Down(f.Next + 1, new Vector2(270, 250), finger: 0);
        f.Host.RunFrames(2);
        Assert.False(f.Ui.IsPointerOverUi(0));
        Assert.False(started[0]);
    }

    [Fact]
    public void Higher_sort_order_and_later_siblings_are_hit_first()
    {
        using var f = new UiFixture();
        var back = f.Canvas(sortOrder: 0);
        var front = f.Canvas(sortOrder: 1);
        var under = f.Button(back.SceneObject, "Under", ButtonCentre);
        var first = f.Button(front.SceneObject, "First", ButtonCentre);
        var second = f.Button(front.SceneObject, "Second", ButtonCentre);
        // No frames run in this test, so Layout is called by hand before each hit test.
        f.Ui.Layout(1080, 1920);

        // The hit is the image, the graphic that takes the pointer, and not the button beside it
        // on the same object.
        Assert.Same(second.GetComponent<UiImage>(), f.Ui.HitTest(ButtonCentre));

        // Takes the two front buttons out in different ways, one by deactivating its object and
        // one by turning off its raycast target. The hit must then fall through to the canvas
        // behind.
        second.SceneObject.SetActive(false);
        first.GetComponent<UiImage>()!.RaycastTarget = false;
        f.Ui.Layout(1080, 1920);
        Assert.Same(under.GetComponent<UiImage>(), f.Ui.HitTest(ButtonCentre));
    }

    [Fact]
    public void Toggle_flips_on_click_shows_its_check_mark_and_calls_its_bindings_with_the_value()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var rect = f.Element(canvas.SceneObject, "Sound", Vector2.Zero, new Vector2(200, 100), ButtonCentre, new Vector2(0.5f, 0.5f));
        rect.SceneObject.AddComponent<UiImage>();
        var check = f.Engine.Scenes.CreateObject("Check", rect.SceneObject).AddComponent<UiImage>();
        var toggle = rect.SceneObject.AddComponent<UiToggle>();
        toggle.CheckMark = check;
        var counter = canvas.SceneObject.AddComponent<ClickCounter>();
        // One binding takes the new value and the other takes no argument; both kinds of method
        // can be bound to the same change.
        toggle.AddValueChanged(counter, nameof(ClickCounter.OnToggled)).AddValueChanged(counter, nameof(ClickCounter.OnClicked));
        // Starts the toggle on without calling the bindings, so counter.Values begins with the
        // false of the first tap.
        toggle.SetIsOnWithoutNotify(true);

        // A tap presses in one frame and releases in the next. The first is done after two frames;
        // the second starts at f.Next + 3 and is done after the fifth, which is why 2 and then 3
        // frames are run.
        f.Input.Tap(f.Next, ButtonCentre).Tap(f.Next + 3, ButtonCentre);
        f.Host.RunFrames(2);
        Assert.False(toggle.IsOn);
        Assert.False(check.Enabled);
        f.Host.RunFrames(3);

        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        Assert.Equal(new[] { false, true }, counter.Values);
        Assert.Equal(2, counter.Clicks);
    }

    [Fact]
    public void Cloned_button_calls_the_clones_own_target()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var template = new Platform.Scenes.SceneObject("Row");
        template.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(200, 100), ButtonCentre, new Vector2(0.5f, 0.5f));
        template.AddComponent<UiImage>();
        // The counter sits on the template itself, inside the cloned object. Cloning must
        // therefore point the binding at the clone's counter; a binding copied as it stands would
        // raise the template's count instead.
        var counter = template.AddComponent<ClickCounter>();
        template.AddComponent<UiButton>().AddClick(counter, nameof(ClickCounter.OnClicked));

        var clone = f.Engine.Scenes.Instantiate(template, canvas.SceneObject);
        f.Input.Tap(f.Next, ButtonCentre);
        f.Host.RunFrames(2);

        Assert.Equal(1, clone.GetComponent<ClickCounter>()!.Clicks);
        Assert.Equal(0, counter.Clicks);
    }

    [Fact]
    public void Keyboard_moves_focus_presses_the_focused_control_and_escape_goes_back()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var counter = canvas.SceneObject.AddComponent<ClickCounter>();
        var a = f.Button(canvas.SceneObject, "A", new Vector2(540, 400)).AddClick(counter, nameof(ClickCounter.OnClicked));
        var disabled = f.Button(canvas.SceneObject, "Disabled", new Vector2(540, 600));
        disabled.Interactable = false;
        var c = f.Button(canvas.SceneObject, "C", new Vector2(540, 800));
        var backs = 0;
        f.Ui.Back += () => backs++;

        // Nothing is focused yet, so Tab goes to the first button.
        f.Input.Key(f.Next, "Tab");
        f.Host.RunFrames(1);
        Assert.Same(a, f.Ui.Focused);

        f.Input.Key(f.Next, "Down");
        f.Host.RunFrames(1);
        Assert.Same(c, f.Ui.Focused); // the disabled one is skipped

        // Shift+Tab steps back from C over the disabled button to A, and Enter in the following
        // frame clicks A, which alone has a binding to the counter.
        f.Input.Key(f.Next, "Shift+Tab").Key(f.Next + 1, "Enter");
        f.Host.RunFrames(2);
        Assert.Same(a, f.Ui.Focused);
        Assert.Equal(1, counter.Clicks);

        // A focused button greyed out meanwhile refuses Enter instead of clicking.
        var refused = 0;
        a.Refused += _ => refused++;
        a.Interactable = false;
        f.Input.Key(f.Next, "Enter");
        f.Host.RunFrames(1);
        // The click count of 1 is left from the earlier Enter. The refusal also shows that A keeps
        // the focus after it stops being interactable.
        Assert.Equal((1, 1), (counter.Clicks, refused));

        f.Input.Key(f.Next, "Escape");
        f.Host.RunFrames(1);
        Assert.Equal(1, backs);
        // Escape raises Back and also clears the focus.
        Assert.Null(f.Ui.Focused);
    }

    [Fact]
    public void Named_message_reaches_every_active_component_below_and_skips_inactive_objects()
    {
        using var f = new UiFixture();
        var root = f.Engine.Scenes.CreateObject("Panel");
        var own = root.AddComponent<ClickCounter>();
        var child = f.Engine.Scenes.CreateObject("Item", root).AddComponent<ClickCounter>();
        var grandchild = f.Engine.Scenes.CreateObject("Deep", child.SceneObject).AddComponent<ClickCounter>();
        var hidden = f.Engine.Scenes.CreateObject("Hidden", root).AddComponent<ClickCounter>();
        hidden.SceneObject.SetActive(false);

        // Refresh is private and is found by its name as a string, so renaming it breaks this call
        // without a compile error. The result is the number of components reached: the root's own,
        // the child's and the grandchild's.
        var receivers = root.SendMessage("Refresh");
        // A name that no component has must be ignored: no exception, and the counts below stay as
        // they were.
        root.SendMessage("NoSuchMethod");

        Assert.Equal(3, receivers);
        Assert.Equal(new[] { 1, 1, 1, 0 }, new[] { own.Messages, child.Messages, grandchild.Messages, hidden.Messages });
    }
}
