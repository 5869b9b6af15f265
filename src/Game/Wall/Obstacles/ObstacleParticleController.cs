using Platform.Particles;
using Platform.Physics;

namespace Obstacles;

/// <summary>Spawns a particle effect where the climber hits an obstacle.</summary>
public class ObstacleParticleController : Component
{
    public SceneObject? particleSystemTemplate;

    // One copy made while the level loads, so the hit clones nothing in play.
    protected override void OnCreate() => EffectPool.Warm(particleSystemTemplate, 1);

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Collider.Tag != "TrapPhysicsDetector" || particleSystemTemplate is null)
        {
            return;
        }

        GameLog.Info("Hit particle");
        foreach (var point in collision.ContactPoints)
        {
            EffectPool.Play(particleSystemTemplate, point, Quaternion.Identity);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Player" || particleSystemTemplate is null)
        {
            return;
        }

        GameLog.Info("Hit particle");
        EffectPool.Play(particleSystemTemplate, Transform.Position, Quaternion.Identity);
    }
}
