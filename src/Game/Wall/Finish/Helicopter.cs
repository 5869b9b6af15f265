/*
 * Starts an endless tween for each assigned rotor on the first frame, one full turn a second;
 * linear easing keeps the speed even where one loop meets the next.
 */
using Platform.Tweening;

/// <summary>The helicopter: two rotors that spin without end.</summary>
public class Helicopter : Component
{
    public SceneObject? largePropeller;
    public SceneObject? smallPropeller;

    protected override void OnFirstFrame()
    {
        largePropeller?.Transform.TweenRotateBy(new Vector3(0f, 360f, 0f), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        smallPropeller?.Transform.TweenRotateBy(new Vector3(0f, 0f, 360f), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
    }
}
