using Platform.Tweening;

namespace Obstacles;

/// <summary>Runs a falling obstacle's drop as a tween sequence of its falling group (the body's parent).</summary>
public class FallingObstacleMovement : Component
{
    public float targetOffset = 20f;
    public float speed = 2f;
    public bool isRotateActive;
    public TweenHandle FallSequence;

    // The group that falls and the end of its fall, made once: a closure over the group was new at every drop.
    private SceneObject? _fallingGroup;
    private Action? _fallEnded;

    protected override void OnCreate() => _fallEnded = FallEnded;

    public void StartFalling()
    {
        Engine.Tweens.TimeScale = 1f;
        var group = Transform.Parent?.SceneObject ?? SceneObject;
        var sequence = Tween.Sequence();
        sequence.Append(group.Transform.TweenMoveY(Transform.Position.Y - targetOffset, targetOffset / speed));
        if (isRotateActive)
        {
            sequence.Join(group.Transform.TweenLocalRotate(new Vector3(360f, 360f, 0f), 10f, RotateMode.FullAngle));
        }

        _fallingGroup = group;
        sequence.OnComplete(_fallEnded ??= FallEnded);
        FallSequence = sequence.Handle;
    }

    private void FallEnded()
    {
        FallSequence.Kill();
        World.Destroy(_fallingGroup, 1f);
    }
}
