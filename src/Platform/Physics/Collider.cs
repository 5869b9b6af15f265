using Platform.Scenes;

namespace Platform.Physics;

/// <summary>Base of colliders: a shape on a scene object that takes part in contacts.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports entry and exit but does not push bodies apart.</summary>
    public bool IsTrigger { get; set; }
}
