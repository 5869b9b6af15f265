/*
 * Checks the level HUD against what happens in a climb: when its canvas shows, the steering hint,
 * the readouts for rope and points, the progress bar and the gauge's needle. A LoopSession with
 * autoplay off runs the game, and apart from the last test each one begins with StartClimb. Tests
 * that need an undisturbed wall then call ClearLevel, and some place their own people or power-ups
 * above the climber. They run frames and read the HUD through Core and Hud. The last test paints
 * needles directly and needs no climb.
 */
using System.Numerics;
using Content.Rescue;
using Content.Screens;
using Content.Wall;
using Game.Tests.Loop;
using Platform.UI;

namespace Game.Tests.Flow;

/// <summary>The level HUD of the real base scene, played by hand.</summary>
public sealed class LevelHudTests : IDisposable
{
    private readonly LoopSession _game = new() { Autoplay = false };

    public void Dispose() => _game.Dispose();

    private static CoreGameState Core => World.Scenes.FindFirst<CoreGameState>()!;

    /// <summary>
    /// The turn away from the rest position, in degrees. Clockwise is negative, so one full kick
    /// reads as -30.
    /// </summary>
    private static float NeedleTurn() => Core.arrow!.GetComponent<GaugeNeedle>()!.PointingDegrees - LevelHudScreen.NeedleRestDegrees;


    [Fact]
    public void The_level_hud_shows_exactly_while_the_level_is_played()
    {
        // The object is taken once and followed through menu, climb and death, so the three checks
        // concern the same canvas.
        var canvas = Core.MainCanvas!.SceneObject;
        _game.WaitForMenu();
        Assert.False(canvas.ActiveInHierarchy);

        _game.StartClimb();
        Assert.True(canvas.ActiveInHierarchy);

        _game.BarTheWay();
        _game.RunUntilState("DeathMenuState", 60 * 5);
        Assert.False(canvas.ActiveInHierarchy);
    }

    [Fact]
    public void The_steering_hint_pulses_from_the_start_until_the_first_touch_and_the_gauge_stays()
    {
        _game.StartClimb();
        var core = Core;
        var text = core.tapText!.SceneObject;
        var scales = new List<float>();
        // Ninety frames of scales must reach both above 1.1 and below 1.02, which a text of
        // constant size cannot do.
        for (var i = 0; i < 90; i++)
        {
            _game.Host.RunFrames(1);
            scales.Add(text.Transform.LocalScale.X);
        }

        Assert.True(text.ActiveInHierarchy && core.tapButton!.SceneObject.ActiveInHierarchy && core.speedometer!.ActiveInHierarchy);
        Assert.True(scales.Max() > 1.1f && scales.Min() < 1.02f, $"scale from {scales.Min()} to {scales.Max()}");

        // The tap is booked for the next frame, and the three frames that follow give the HUD time
        // to react to it.
        _game.Script.Tap(_game.Host.Frames + 1, new Vector2(700, 600));
        _game.Host.RunFrames(3);
        var left = text.Transform.LocalScale;
        Assert.False(text.ActiveInHierarchy);
        Assert.False(core.tapButton!.SceneObject.ActiveInHierarchy);
        Assert.True(core.speedometer!.ActiveInHierarchy);
        _game.Host.RunFrames(30);
        // An equal scale 30 frames later shows that the pulse has stopped, not merely that the
        // text is hidden.
        Assert.Equal(left, text.Transform.LocalScale);
    }

    private static LevelHud Hud => Core.MainCanvas!.GetComponent<LevelHud>()!;

    // The warning's plate shows exactly while there is a warning on it.
    private static (string Rope, string Warning, bool Plate, string Touched, string Points) Readouts() =>
        (Hud.ropeText!.Text, Hud.warningText!.Text, Hud.warningPlate!.ActiveInHierarchy, Hud.touchedText!.Text, Hud.pointsText!.Text);

    [Fact]
    public void The_top_band_reads_the_ropes_load_warns_before_one_more_is_too_heavy_and_counts_what_the_run_earns()
    {
        _game.StartClimb();
        // Removes the level's own people, who would otherwise add to the rope's load and spoil the
        // exact counts.
        LoopSession.ClearLevel();
        var man = TrackManager.instance.manCharacter!;
        var slots = man.GetSlotsManager()!;
        _game.Host.RunFrames(1);
        // In the order of Readouts: load, warning, plate, people touched, points. The points come
        // to 10 plus 10 for each person, so three people read +40 and five read +60.
        Assert.Equal(("0/4", "", false, "0", "+10"), Readouts());

        for (var i = 0; i < 4; i++)
        {
            // Placed 3, 4.2, 5.4 and 6.6 units above the climber, so they are caught one after
            // another and the loads of three and four can each be seen.
            World.Instantiate(PersonFactory.Create(man.Transform.Position + new Vector3(0f, 3f + 1.2f * i, 0f)));
        }

        Assert.True(_game.Host.RunUntil(() => slots.loadedSlots == 3, 240));
        // One more frame lets the band show the load that was just reached.
        _game.Host.RunFrames(1);
        Assert.Equal(("3/4", "", false, "3", "+40"), Readouts());
        Assert.True(_game.Host.RunUntil(() => slots.loadedSlots == 4, 120));
        _game.Host.RunFrames(1);
        // The warning appears at a full rope, while nothing is too heavy yet; a different text
        // follows at 5/4.
        Assert.Equal(("4/4", LevelHud.FullWarning, true, "4", "+50"), Readouts());

        // The fifth is one too many: the climber slows down, and the band says what saves it.
        World.Instantiate(PersonFactory.Create(man.Transform.Position + new Vector3(0f, 3f, 0f)));
        Assert.True(_game.Host.RunUntil(() => slots.loadedSlots == 5, 120));
        _game.Host.RunFrames(1);
        Assert.Equal(("5/4", LevelHud.OverWarning, true, "5", "+60"), Readouts());
    }

    [Fact]
    public void The_progress_bar_fills_from_the_foot_of_the_wall_toward_its_finish()
    {
        _game.StartClimb();
        var start = TrackManager.instance.manCharacter!.Transform.Position.Y;
        var finish = World.Scenes.FindFirst<Finish>()!.Transform.Position.Y;
        LoopSession.ClearLevel();
        Assert.Equal(0f, Hud.progressFill!.FillAmount, 2);

        // Level1's finish is 95 up; the climber climbs 4 a second.
        _game.Host.RunSeconds(5);
        Assert.Equal(95f, finish - start, 0);
        // Five seconds at 4 a second make 20 of 95, about 0.21. Both sides are rounded to one
        // decimal, so the fill must round to 0.2.
        Assert.Equal(20f / 95f, Hud.progressFill!.FillAmount, 1);
    }

    [Fact]
    public void The_gauges_needle_kicks_clockwise_at_a_catch_and_at_a_power_up_and_returns_to_rest()
    {
        // Only what the test puts in the climber's way: the level's own people and pick-ups would kick the needle too.
        _game.StartClimb();
        LoopSession.ClearLevel();
        var man = TrackManager.instance.manCharacter!;

        // Each kick is one 30° turn, taken in 0.6 s and given back over 1.5 s.
        void Kicks(SceneObject thing, Func<bool> happened)
        {
            thing.Transform.Position = man.Transform.Position + new Vector3(0f, 3f, 0f);
            World.Instantiate(thing);
            var before = new List<float>();
            Assert.True(_game.Host.RunUntil(() =>
            {
                // Recorded before the event is tested, so the last entry comes from the very check
                // that noticed it, and even then the needle must still be at rest.
                before.Add(NeedleTurn());
                return happened();
            }, 120), thing.Name);
            var after = new List<float>();
            // A kick lasts 0.6 + 1.5 = 2.1 s, and 140 frames at 60 a second are about 2.3 s,
            // enough to see it return.
            for (var i = 0; i < 140; i++)
            {
                _game.Host.RunFrames(1);
                after.Add(NeedleTurn());
            }

            Assert.All(before, t => Assert.Equal(0f, t, 0.01f));
            Assert.Equal(-30f, after.Min(), 0.5f);
            Assert.Equal(0f, after[^1], 0.5f);
        }

        // A catch is noticed by the climber's load, the power-ups by their log lines. All three
        // use the same gauge in turn, so each kick must be over before the next begins.
        Kicks(PersonFactory.Create(Vector3.Zero), () => man.GetCharLoad() == 1);
        Kicks(PickupModels.PowerUp(big: false), () => _game.Host.Engine.Log.Contains("PowerUp Small"));
        Kicks(PickupModels.PowerUp(big: true), () => _game.Host.Engine.Log.Contains("PowerUp Big"));
    }

    [Fact]
    public void Kicks_add_up_until_the_needle_is_past_its_limit_then_one_more_is_ignored_and_all_are_given_back()
    {
        // Only what the test puts in the climber's way: the level's own people and pick-ups would kick the needle too.
        _game.StartClimb();
        LoopSession.ClearLevel();
        var core = Core;
        // Four kicks of 30 degrees add up to 120.
        for (var i = 0; i < 4; i++)
        {
            core.TriggerArrow();
        }

        // The time one kick takes to turn. The range below reaches down to 110 because some of the
        // turn may already have been given back.
        _game.Host.RunSeconds(0.6);
        var turned = NeedleTurn();
        Assert.InRange(turned, -120.5f, -110f);
        // If this kick counted, the needle would go on toward -150; past the limit it must not
        // turn any further.
        core.TriggerArrow();
        var turns = new List<float>();
        for (var i = 0; i < 100; i++)
        {
            _game.Host.RunFrames(1);
            turns.Add(NeedleTurn());
        }

        Assert.True(turns.Min() >= turned - 0.5f, $"the fifth kick turned the needle on to {turns.Min()}");
        Assert.Equal(0f, turns[^1], 0.5f);
        // The furthest turn must still fit the sweep of the gauge's dial.
        Assert.InRange(-turned, 0f, LevelHudScreen.NeedleSweepDegrees);
    }

    [Fact]
    public void A_turning_needle_leaves_no_trace_of_where_it_pointed_before()
    {
        _game.StartClimb();
        LoopSession.ClearLevel();
        var core = Core;
        // The picture is fetched once because the needle repaints it in place; its Version changes
        // with each repaint.
        var picture = core.arrow!.GetComponent<UiImage>()!.Picture!;
        // Once the gauge shows: it is painted as it shows, which may come after the frame's turn.
        Assert.True(_game.Host.RunUntil(() => core.speedometer!.ActiveInHierarchy, 300));
        _game.Host.RunFrames(1);
        core.TriggerArrow();
        core.TriggerArrow();
        var repaints = 0;
        for (var i = 0; i < 150; i++)
        {
            // Read before the frame runs, so a difference afterwards means that this frame
            // painted.
            var version = picture.Version;
            _game.Host.RunFrames(1);
            if (picture.Version == version)
            {
                continue;
            }

            // Painted this frame at the angle it points at now: exactly a fresh needle's pixels.
            repaints++;
            var fresh = GaugeNeedle.NewPicture();
            GaugeNeedle.PaintNeedle(fresh, core.arrow!.GetComponent<GaugeNeedle>()!.PointingDegrees);
            Assert.Equal(fresh.Pixels, picture.Pixels);
        }

        // Without this count the loop would also pass for a needle that was never repainted, since
        // frames without a repaint are skipped.
        Assert.True(repaints > 30, $"the needle was painted {repaints} times over two kicks");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(37f)]
    [InlineData(90f)]
    [InlineData(135f)]
    [InlineData(160f)]
    [InlineData(180f)]
    [InlineData(251f)]
    public void The_needle_is_painted_whole_at_any_angle_from_the_hub_toward_where_it_points(float degrees)
    {
        static (float Area, Color Along, Color Behind) Painted(float degrees)
        {
            var picture = GaugeNeedle.NewPicture();
            GaugeNeedle.PaintNeedle(picture, degrees);
            var area = 0f;
            // Starts at the fourth byte and steps by four to read each pixel's alpha. The sum over
            // 255 is the painted area in pixels, with soft edges counted in part.
            for (var i = 3; i < picture.Pixels.Length; i += 4)
            {
                area += picture.Pixels[i] / 255f;
            }

            var angle = degrees * MathF.PI / 180f;
            var centre = new Vector2(GaugeNeedle.PictureSize * 0.5f);
            // Forty pixels from the centre toward the tip must hit the needle's face; the same
            // distance the other way must find nothing, because the needle starts at the hub.
            var step = 40f * new Vector2(MathF.Cos(angle), -MathF.Sin(angle));
            Color At(Vector2 p) => picture.GetPixel((int)p.X, (int)p.Y);
            return (area, At(centre + step), At(centre - step));
        }

        // Turning the needle moves its pixels, it does not shorten or thin it.
        var (flat, _, _) = Painted(0f);
        var (area, along, behind) = Painted(degrees);
        // Two percent leaves room for edge pixels that are covered differently at a slanted angle.
        Assert.InRange(area, flat * 0.98f, flat * 1.02f);
        Assert.Equal(1f, along.A, 2);
        Assert.True(along.R > 0.9f, $"the needle's face is light, got {along}");
        Assert.Equal(0f, behind.A);
    }
}
