/*
 * Checks where a camera puts world points on the screen, which boxes it counts as visible, and
 * which camera is the main one. Projection is given the view size with each call, while culling
 * takes it from the camera's own pixel size.
 */
using System.Numerics;
using Platform.Mathematics;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class CameraProjectionTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    [InlineData(800, 800)]
    public void World_points_land_where_the_view_says(int width, int height)
    {
        using var host = TestEngines.Empty();
        var camera = host.Engine.Scenes.CreateObject("Main Camera").AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.Transform.Position = new Vector3(1, 2, -10);
        // Half of the 60 degree vertical view. At depth 10 the view reaches 10 * 0.577, about 5.77
        // units, above and below the centre.
        var tan = MathF.Tan(30f * MathF.PI / 180f);
        // The cast matters: whole-number division would turn 540 / 960 into 0 instead of 0.5625.
        var aspect = (float)width / height;

        // Straight ahead: the centre, at depth 10.
        var centre = camera.WorldToScreenPoint(new Vector3(1, 2, 0), width, height);
        // The third component is the distance along the view, from z -10 to 0, and not a value
        // scaled to 0..1.
        Assert.True(MeshTests.Near(centre, new Vector3(width / 2f, height / 2f, 10f)), centre.ToString());

        // The top edge of the view is y = height (y up); +X is to the right.
        var top = camera.WorldToScreenPoint(new Vector3(1, 2 + 10 * tan, 0), width, height);
        // Half a pixel of tolerance absorbs float rounding.
        Assert.Equal(height, top.Y, 0.5f);
        // The sideways reach is the vertical one times the aspect, about 3.25 units for 540 by
        // 960.
        var right = camera.WorldToScreenPoint(new Vector3(1 + 10 * tan * aspect, 2, 0), width, height);
        Assert.Equal(width, right.X, 0.5f);
        // The same point as the top edge above, but counted from the top, so it gives 0 instead of
        // the height.
        var down = camera.WorldToScreenPointYDown(new Vector3(1, 2 + 10 * tan, 0), width, height);
        Assert.Equal(0f, down.Y, 0.5f);

        // Behind the camera the depth is negative.
        Assert.True(camera.WorldToScreenPoint(new Vector3(1, 2, -20), width, height).Z < 0f);
    }

    [Fact]
    public void A_turned_camera_sees_along_its_own_forward()
    {
        using var host = TestEngines.Empty();
        var camera = host.Engine.Scenes.CreateObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Rotation = Rotations.Euler(0, 90, 0); // now looking along +X
        var p = camera.WorldToScreenPoint(new Vector3(5, 0, 0), 100, 200);
        // The middle of a 100 by 200 view, 5 units away, since the point lies on the turned
        // camera's axis.
        Assert.True(MeshTests.Near(p, new Vector3(50, 100, 5)), p.ToString());
        Assert.True(camera.CanSee(new Bounds(new Vector3(5, 0, 0), new Vector3(0.2f))));
        // This box would be straight ahead of an unturned camera. After the quarter turn it lies
        // off to the side.
        Assert.False(camera.CanSee(new Bounds(new Vector3(0, 0, 5), new Vector3(0.2f))));
    }

    [Theory]
    [InlineData(0f, 0f, 10f, true)]    // straight ahead
    [InlineData(0f, 0f, -5f, false)]   // behind
    [InlineData(0f, 60f, 10f, false)]  // far up the wall
    [InlineData(8f, 0f, 10f, false)]   // beyond the right edge of a portrait view
    [InlineData(0f, 0f, 500f, false)]  // past the far plane
    [InlineData(0f, 6.2f, 10f, true)]  // a box reaching into the view from above
    public void Culling_by_bounds(float x, float y, float z, bool visible)
    {
        using var host = TestEngines.Empty();
        var camera = host.Engine.Scenes.CreateObject("Main Camera").AddComponent<Camera>();
        // A portrait view, narrower than it is high: its half width is 0.5625 of its half height.
        camera.PixelWidth = 540;
        camera.PixelHeight = 960;
        Assert.Equal(visible, camera.CanSee(new Bounds(new Vector3(x, y, z), new Vector3(0.5f))));
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_else_the_first()
    {
        using var host = TestEngines.Empty();
        var scenes = host.Engine.Scenes;
        var first = scenes.CreateObject("Cam A").AddComponent<Camera>();
        // Created second, so being picked below must come from its tag and not from its place in
        // the order.
        var tagged = scenes.CreateObject("Cam B");
        tagged.Tag = Camera.MainCameraTag;
        var main = tagged.AddComponent<Camera>();

        Assert.Same(main, Camera.Main);
        // An inactive object loses its claim despite the tag, and the choice falls back to the
        // other camera.
        tagged.SetActive(false);
        Assert.Same(first, Camera.Main);
        // Disabling just the component has the same effect, and with no usable camera left the
        // answer is null.
        first.Enabled = false;
        Assert.Null(Camera.Main);
    }
}
