namespace Platform.Animation;

/// <summary>
/// Implemented by components that want a clip's key-frame events. Every active, enabled receiver on the
/// animator's own scene object gets each event, during the animation update of the frame in which it falls.
/// </summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string name);
}
