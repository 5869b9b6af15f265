using Platform.Scenes;

namespace Platform.Pooling;

/// <summary>
/// The inactive parent of the copies made ahead (warm pool copies, spares): cloning under it runs none of a copy's
/// moments until the copy is taken out. One per engine, made in the active scene, so it goes with that scene.
/// </summary>
internal static class ParkedCopies
{
    private static readonly EngineLocal<SceneObject?> Parent = new();

    public static SceneObject Holder()
    {
        var holder = Parent.Value;
        if (!holder.IsAlive() || holder!.IsDestroyPending)
        {
            holder = World.CreateObject("Parked copies");
            holder.SetActive(false);
            Parent.Value = holder;
        }

        return holder;
    }

    /// <summary>An inactive clone of <paramref name="template"/> under the holder.</summary>
    public static SceneObject Park(SceneObject template)
    {
        var copy = World.Instantiate(template, Holder());
        copy.SetActive(false);
        return copy;
    }
}
