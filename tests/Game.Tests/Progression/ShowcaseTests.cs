/*
 * Checks how a showcase presents a skin model: how the copy is placed under the anchor, how it
 * pops up and turns, and when the stored skin number rises. The constructor builds a scene whose
 * anchor is on layer 5, and a model with one active and one inactive child, so that layers and
 * object counts can be told apart. A typical test chains LoadModel and the animation calls, ends
 * with Show, then steps frames by hand and reads the anchor. xUnit creates a new instance for each
 * test case, so no host or skin number carries over.
 */
using System.Numerics;
using Content.Screens;

namespace Game.Tests.Progression;

public sealed class ShowcaseTests : IDisposable
{
    private readonly GameHost _host;
    private readonly Showcase3d _showcase;
    private readonly SceneObject _model;

    public ShowcaseTests()
    {
        _host = GameHosts.Fixture(scene =>
        {
            var showcase = scene.Add(SkinShowcase.Build(new SceneObject("Burst")));
            showcase.Transform.Find(Showcase3d.AnchorChildName)!.SceneObject.Layer = 5;
        });
        _showcase = _host.Engine.Scenes.FindFirst<Showcase3d>()!;
        _model = new SceneObject("Model");
        _model.CreateChild("Hat");
        _model.CreateChild("Hidden").SetActive(false);
    }

    public void Dispose() => _host.Dispose();

    private Transform Anchor => _showcase.anchor;

    // World yaw of a rotation about the up axis alone, in degrees (-180..180).
    private static float Yaw(Quaternion q) => 2f * MathF.Atan2(q.Y, q.W) * Rotations.Rad2Deg;

    public static TheoryData<int> ShownSkins()
    {
        var skins = new TheoryData<int>();
        for (var i = 1; i < Content.Climber.ClimberSkins.Count; i++)
        {
            skins.Add(i);
        }

        return skins;
    }

    // A skin on the finish screen is only looked at: showing it must not put a ragdoll's bodies and joints into the
    // physics world (building them there is garbage in the frame it shows).
    [Theory]
    [MemberData(nameof(ShownSkins))]
    public void A_skin_shown_on_the_finish_screen_adds_nothing_to_the_physics_world(int skin)
    {
        // The counts are taken after PrepareModel, so they measure what showing adds and not what
        // preparing adds. Three frames follow Show to let late start-up work happen before the
        // second count.
        var model = Content.Climber.ClimberSkins.ShowcaseModel(skin);
        _showcase.PrepareModel(model);
        var bodies = _host.Engine.Physics.BodyCount;
        var colliders = _host.Engine.Physics.ColliderCount;

        _showcase.LoadModel(model, true).AddScaleUpAnim(0.75f).Show();
        _host.RunFrames(3);

        // Finding the pelvis bone proves that the figure really is there; equal counts would also
        // come from a model that was never shown.
        Assert.NotNull(_showcase.model!.Transform.Find("TP Pelvis"));
        Assert.Equal(bodies, _host.Engine.Physics.BodyCount);
        Assert.Equal(colliders, _host.Engine.Physics.ColliderCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_unlock_presentation_pops_up_swings_bursts_and_raises_the_skin_number(bool prepared)
    {
        // Prepared while the level loads, the model and the burst are the copies made then, shown as fresh ones.
        if (prepared)
        {
            _showcase.PrepareModel(_model);
        }

        var live = _host.Engine.Scenes.CountLiveObjects();
        _showcase.LoadModel(_model, true).AddScaleUpAnim(0.75f).AddLimitedRotationAnim(-25f, 25f, 45f).AddShowupParticleEffect(null).Show();

        Assert.Equal(1, PlayerData.Instance.SkinNumber);
        Assert.Equal(Vector3.Zero, Anchor.LocalScale);
        var clone = _showcase.model!;
        Assert.Same(Anchor, clone.Transform.Parent);
        // Passing true to LoadModel puts the copy on the anchor's layer 5, active children
        // included, while the inactive child keeps layer 0.
        Assert.Equal(5, clone.Layer);
        Assert.Equal(5, clone.Transform.Find("Hat")!.SceneObject.Layer);
        Assert.Equal(0, clone.Transform.Find("Hidden")!.SceneObject.Layer);
        var burst = _showcase.Transform.Find("Burst")!;
        Assert.Equal(5, burst.SceneObject.Layer);
        Assert.Equal(Vector3.Zero, burst.LocalPosition);
        // Unprepared, showing adds four live objects: Model, Hat, Hidden and the burst. Prepared,
        // those four already exist when the first count is taken, so the total must not move.
        Assert.Equal(prepared ? live : live + 4, _host.Engine.Scenes.CountLiveObjects());

        var yaws = new List<float>();
        for (var frame = 0; frame < 240; frame++)
        {
            _host.RunFrames(1);
            yaws.Add(Yaw(Anchor.Rotation));
            if (frame == 29)
            {
                // 0.5 s of the 0.75 s pop-up, eased out.
                Assert.InRange(Anchor.LocalScale.X, 0.85f, 0.93f);
            }

            if (frame == 45)
            {
                Assert.Equal(1f, Anchor.LocalScale.X, 3);
            }
        }

        // The 240 frames are 4 s, about 3.6 swings of 1.11 s, so both ends of the range are
        // reached; 0.01 degrees is left for float rounding.
        Assert.All(yaws, y => Assert.InRange(y, -25.01f, 25.01f));
        Assert.True(yaws.Min() < -24.5f && yaws.Max() > 24.5f);
        // One swing lasts 50 / 45 s: it reaches 25 degrees at about frame 67 and is back at -25 at about 133.
        Assert.True(yaws[66] > 24f, $"{yaws[66]}");
        Assert.True(yaws[134] < -24f, $"{yaws[134]}");
        Assert.Equal(1, PlayerData.Instance.SkinNumber);
    }

    [Theory]
    [InlineData(90f, 1f, -90f)]
    [InlineData(90f, -1f, 90f)]
    [InlineData(45f, 2f, -90f)]
    public void A_continuous_turn_spins_against_its_direction(float speed, float direction, float degreesPerSecond)
    {
        _showcase.LoadModel(_model, false).AddRotationAnim(speed, direction).Show();
        var before = Yaw(Anchor.Rotation);
        _host.RunSeconds(0.5);
        var turned = Yaw(Anchor.Rotation) - before;

        // Half a second keeps the turn at 45 degrees, far from where the yaw would wrap. For speed
        // 45 and direction 2 the rate is -90 degrees a second, so -45 is expected.
        Assert.Equal(degreesPerSecond * 0.5f, turned, 0);
        Assert.Equal(1, PlayerData.Instance.SkinNumber);
    }

    [Fact]
    public void Showing_without_a_turn_keeps_the_skin_number_and_a_second_show_repeats()
    {
        _showcase.LoadModel(_model, false).AddScaleUpAnim(0.5f).Show();
        Assert.Equal(0, PlayerData.Instance.SkinNumber);
        Assert.Equal(0, _showcase.model!.Layer);

        // Only a Show with a turn raises the number: the first left it at 0, these two bring it to
        // 2. Each of the three adds its own copy, hence three children under the anchor.
        _showcase.AddRotationAnim(10f, 1f).Show();
        _showcase.Show();
        Assert.Equal(2, PlayerData.Instance.SkinNumber);
        Assert.Equal(3, Anchor.ChildCount);
    }

    [Fact]
    public void Deactivating_stops_the_turn_and_the_pop_up_at_once()
    {
        _showcase.LoadModel(_model, true).AddScaleUpAnim(1f).AddRotationAnim(90f, 1f).Show();
        _host.RunSeconds(0.3);
        _showcase.SceneObject.SetActive(false);
        var rotation = Anchor.Rotation;
        var scale = Anchor.LocalScale;

        _host.RunSeconds(1);

        Assert.Equal(rotation, Anchor.Rotation);
        Assert.Equal(scale, Anchor.LocalScale);
        // A scale still below 1 proves the pop-up was cut off after 0.3 s of its 1 s; a finished
        // one would also have stayed unchanged.
        Assert.True(scale.X < 1f);
    }

    [Fact]
    public void A_showcase_without_an_anchor_reports_it()
    {
        var bare = new SceneObject("Bare");
        bare.AddComponent<Showcase3d>();
        // No frame is run before the log is read, so the missing anchor has to be reported during
        // instantiation.
        World.Instantiate(bare);

        Assert.Contains(_host.Engine.Log.Entries, e => e.Message == "Failed to find child object by name Anchor");
    }
}
