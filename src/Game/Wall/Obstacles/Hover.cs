namespace Items;

/// <summary>Bobs its object up and down and turns it about Y: how a pick-up shows it is there to be taken.</summary>
public class Hover : Component
{
    public float height = 0.18f;
    public float bobPeriod = 1.6f;
    public float turnsPerSecond = 0.5f;

    private Vector3 _origin;
    private float _time;

    protected override void OnCreate() => _origin = Transform.LocalPosition;

    protected override void OnFrame()
    {
        _time += GameTime.Delta;
        Transform.LocalPosition = _origin + new Vector3(0f, height * MathF.Sin(2f * MathF.PI * _time / bobPeriod), 0f);
        Transform.LocalRotation = Rotations.Euler(0f, 360f * turnsPerSecond * _time % 360f, 0f);
    }
}
