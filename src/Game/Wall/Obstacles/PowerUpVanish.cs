using Platform.Tweening;

namespace Items;

/// <summary>A power-up that shrinks away with a burst of particles the first time it is taken.</summary>
public class PowerUpVanish : Component
{
    public float vanishTime = 0.5f;
    public SceneObject? particles;

    private bool _isCollided;

    public bool IsTaken => _isCollided;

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
            World.Instantiate(particles, Transform.Position, Quaternion.Identity);
        }

        GameLog.Info("PowerUp 2");
        return true;
    }
}
