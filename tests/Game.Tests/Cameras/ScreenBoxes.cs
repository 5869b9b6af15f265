using System.Numerics;
using Platform.Rendering;
using Platform.UI;

namespace Game.Tests.Cameras;

/// <summary>Where figures of the world show on the screen: the pixel rectangle (y up) around their drawn parts.</summary>
internal static class ScreenBoxes
{
    /// <summary>Around every drawn part of <paramref name="figure"/> but those under <paramref name="without"/>, or null when nothing of it is drawn in front of the camera.</summary>
    public static ScreenRect? Of(Camera camera, SceneObject figure, params SceneObject[] without)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var renderer in figure.GetComponentsInChildren<MeshRenderer>())
        {
            if (!renderer.Enabled || !renderer.SceneObject.ActiveInHierarchy || renderer.Mesh is null || Array.Exists(without, w => renderer.Transform.IsChildOf(w.Transform)))
            {
                continue;
            }

            // A part shrunk to nothing (a faded-out shadow) draws nothing.
            var b = renderer.Bounds;
            if (b.Extents == Vector3.Zero)
            {
                continue;
            }

            for (var i = 0; i < 8; i++)
            {
                var corner = b.Center + new Vector3((i & 1) == 0 ? -b.Extents.X : b.Extents.X, (i & 2) == 0 ? -b.Extents.Y : b.Extents.Y, (i & 4) == 0 ? -b.Extents.Z : b.Extents.Z);
                var p = camera.WorldToScreenPoint(corner);
                if (p.Z <= 0f)
                {
                    continue;
                }

                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        }

        return min.X <= max.X ? new ScreenRect(min.X, min.Y, max.X - min.X, max.Y - min.Y) : null;
    }

    public static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.Right && b.X < a.Right && a.Y < b.Top && b.Y < a.Top;

    public static string Describe(ScreenRect r) => $"x {r.X:F0}..{r.Right:F0}, y {r.Y:F0}..{r.Top:F0}";
}
