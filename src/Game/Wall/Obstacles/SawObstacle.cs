using Platform.Tweening;

/// <summary>A saw that spins without end, one whole turn about its local up axis every 3 s.</summary>
public class SawObstacle : Component
{
    public SceneObject? saw;
    public Vector3 spinTarget = new(0f, 360f, 0f);

    protected override void OnFirstFrame()
    {
        saw?.Transform.TweenLocalRotate(spinTarget, 3f, RotateMode.FullAngle)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Restart);
    }
}
