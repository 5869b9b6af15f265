namespace Obstacles;

/// <summary>
/// Swings its object like a pendulum about its local Z: out to <see cref="amplitude"/> degrees on either side and
/// back, one full swing every <see cref="period"/> seconds.
/// </summary>
public class HammerSwing : Component
{
    public float amplitude = 45f;
    public float period = 2.4f;

    private float _time;

    public float Angle => period <= 0f ? 0f : amplitude * MathF.Sin(2f * MathF.PI * _time / period);

    protected override void OnFrame()
    {
        _time += GameTime.Delta;
        Transform.LocalRotation = Rotations.Euler(0f, 0f, Angle);
    }
}
