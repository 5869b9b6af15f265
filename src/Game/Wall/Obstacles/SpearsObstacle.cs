using Platform.Tweening;

/// <summary>Spears that spin without end, one whole turn about their local X axis every 3 s.</summary>
public class SpearsObstacle : Component
{
    public SceneObject? spear;
    public Vector3 spinTarget = new(360f, 0f, 0f);

    protected override void OnFirstFrame()
    {
        spear?.Transform.TweenLocalRotate(spinTarget, 3f, RotateMode.FullAngle)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Restart);
    }
}
