using Platform.Particles;
using Platform.Tweening;

namespace Items;

/// <summary>A power-up that shrinks away with a burst of particles the first time it is taken.</summary>
public class PowerUpVanish : Component
{
    public float vanishTime = 0.5f;
    public SceneObject? particles;

    private bool _isCollided;

    public bool IsTaken => _isCollided;

    // Every power-up of a kind shares its burst's template: two copies cover two taken in quick succession.
    protected override void OnCreate() => EffectPool.Warm(particles, 2);

    /// <summary>True the first time (the power-up vanishes), false on every later call.</summary>
    public bool PickUpPowerUp()
    {
        if (_isCollided)
        {
            return false;
        }

        _isCollided = true;
        Transform.TweenScale(Vector3.Zero, vanishTime);
        if (particles is not null)
        {
            EffectPool.Play(particles, Transform.Position, Quaternion.Identity);
        }

        GameLog.Info("PowerUp 2");
        return true;
    }
}
