using System.Numerics;
using Platform.Scenes;

namespace Platform.Pooling;

/// <summary>Where a clone of a template goes, so that a reused copy is placed exactly as a fresh clone would be.</summary>
internal static class ClonePlacement
{
    /// <summary>As <c>World.Instantiate(template, parent)</c> places its clone: under the parent at the template's own local pose.</summary>
    public static void PutUnder(SceneObject copy, SceneObject template, SceneObject parent)
    {
        copy.SetParent(parent, keepWorld: false);
        var t = copy.Transform;
        var pose = template.Transform;
        t.LocalPosition = pose.LocalPosition;
        t.LocalRotation = pose.LocalRotation;
        t.LocalScale = pose.LocalScale;
    }

    /// <summary>
    /// As <c>World.Instantiate(template, position, rotation, parent)</c> places its clone: at the pose in the world,
    /// with the template's local scale.
    /// </summary>
    public static void PlaceAt(SceneObject copy, SceneObject template, SceneObject? parent, Vector3 position, Quaternion rotation)
    {
        var t = copy.Transform;
        if (t.Parent?.SceneObject != parent)
        {
            copy.SetParent(parent, keepWorld: false);
        }

        if (parent is null)
        {
            t.LocalPosition = position;
            t.LocalRotation = rotation;
        }
        else
        {
            t.Position = position;
            t.Rotation = rotation;
        }

        t.LocalScale = template.Transform.LocalScale;
    }
}
