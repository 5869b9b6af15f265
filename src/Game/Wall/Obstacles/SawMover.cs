namespace Obstacles;

/// <summary>
/// Moves its object back and forth along its local X: a smooth swing of <see cref="travel"/> units either side
/// of where it was placed, one full there-and-back every <see cref="period"/> seconds. The climber sees it coming
/// and times the pass.
/// </summary>
public class SawMover : Component
{
    public float travel = 1.5f;
    public float period = 3f;

    private Vector3 _origin;
    private float _time;

    public float Offset => period <= 0f ? 0f : travel * MathF.Sin(2f * MathF.PI * _time / period);

    protected override void OnCreate() => _origin = Transform.LocalPosition;

    protected override void OnFrame()
    {
        _time += GameTime.Delta;
        Transform.LocalPosition = _origin + new Vector3(Offset, 0f, 0f);
    }
}
