using System.Globalization;
using Content.Levels;
using Platform.Rendering;
using Platform.UI;

namespace Content.Editor;

/// <summary>
/// Marks on the wall that only the editor shows: the edges of the lane the climber steers in, and the height every
/// ten units up the wall's extent, so an author can place things where the checks and the climber expect them.
/// </summary>
public static class WallGuides
{
    private static readonly Mesh Bar = Meshes.Box(1f);

    // Just in front of the climber's plane, so the rock's bumps do not hide them.
    private const float Depth = -0.35f;

    public static SceneObject Build()
    {
        var root = new SceneObject("WallGuides");
        var lane = new Material("EditorLane", Color.White.WithAlpha(0.45f));
        var tick = new Material("EditorTick", Color.White.WithAlpha(0.7f));
        var (low, high) = (LevelKinds.Position.Y.Min, LevelKinds.Position.Y.Max);
        foreach (var x in new[] { -WayUp.Lane, WayUp.Lane })
        {
            Part(root, "LaneEdge", new Vector3(x, (low + high) / 2f, Depth), new Vector3(0.05f, high - low, 0.02f), lane);
        }

        for (var y = 0; y <= (int)high; y += 10)
        {
            Part(root, "Tick", new Vector3(-WayUp.Lane - 0.3f, y, Depth), new Vector3(0.6f, 0.05f, 0.02f), tick);
            var mark = root.CreateChild("Height", new Vector3(-WayUp.Lane - 1.1f, y, Depth));
            mark.Transform.LocalScale = new Vector3(2f);
            var label = mark.AddComponent<TextLabel>();
            label.Text = y.ToString(CultureInfo.InvariantCulture);
            label.FontSize = 24f;
            label.Color = Color.White;
            label.OutlineColor = Screens.ScreenStyle.Night;
            label.OutlineWidth = 0.12f;
            label.RaycastTarget = false;
        }

        return root;
    }

    private static void Part(SceneObject root, string name, Vector3 at, Vector3 size, Material material)
    {
        var part = root.CreateChild(name, at);
        part.Transform.LocalScale = size;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = Bar;
        renderer.SharedMaterial = material;
    }
}
