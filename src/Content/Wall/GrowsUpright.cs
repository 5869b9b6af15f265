namespace Content.Wall;

/// <summary>
/// Stands an environment item's growth upright when it is placed: the wall generator turns its items 40 to 49
/// degrees toward or away from the wall, and a tree, a cactus or a bush on its shelf still grows straight up.
/// </summary>
public sealed class GrowsUpright : Component
{
    public SceneObject? growth;

    protected override void OnCreate()
    {
        if (growth is not null)
        {
            growth.Transform.Rotation = Quaternion.Identity;
        }
    }
}
