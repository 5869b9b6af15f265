using Platform.Animation;

namespace Content.Characters;

/// <summary>
/// Passes the key-frame events of the animator on its object up to every event receiver on the objects above it,
/// so a component on the character's root (the dust of the climbing steps) hears the steps of a model nested below.
/// </summary>
public sealed class AnimationEventRelay : Component, IAnimationEventReceiver
{
    public void OnAnimationEvent(string name)
    {
        for (var above = Transform.Parent; above is not null; above = above.Parent)
        {
            var components = above.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is IAnimationEventReceiver receiver && components[i].IsActiveAndEnabled)
                {
                    receiver.OnAnimationEvent(name);
                }
            }
        }
    }
}
