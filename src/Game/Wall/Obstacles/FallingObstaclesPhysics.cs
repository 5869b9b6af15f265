/*
 * Handles what happens when the falling body touches something. OnTriggerEnter spends the single
 * hit on the first contact and goes on only if that was the climber's TrapPhysicsDetector. It then
 * settles whether the climber dies, hands the body from the fall tween to physics, and a quarter
 * of a second later turns its box into a trigger. The components it works on are fetched from its
 * own object in OnCreate, and a missing one skips just the steps that need it.
 */
using Characters;
using Platform.Physics;
using Platform.Tweening;
using Prefabs.Characters;

namespace Obstacles;

/// <summary>
/// The falling body's single hit on the climber's physics detector: it is knocked away by a burst of force and
/// kills the climber only when the climber is over-weighted at that moment.
/// </summary>
public class FallingObstaclesPhysics : Component
{
    private PhysicsBody? _body;
    private FallingObstacleMovement? _fallingObstacleMovement;
    private BoxCollider? _boxCollider;
    private bool _isCollided;

    public bool IsCollided => _isCollided;

    protected override void OnCreate()
    {
        _body = GetComponent<PhysicsBody>();
        _fallingObstacleMovement = GetComponent<FallingObstacleMovement>();
        _boxCollider = GetComponent<BoxCollider>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_isCollided)
        {
            return;
        }

        // The first contact of any kind uses up the body's single hit.
        _isCollided = true;
        if (other.Tag != "TrapPhysicsDetector")
        {
            return;
        }

        var man = other.SceneObject.GetComponentInParent<ManCharacter>();
        var ragdoll = other.SceneObject.GetComponentInParent<CharacterRagdollController>();
        if (man is not null && man.characterState == ManCharacter.CharacterState.OverWeighted)
        {
            man.SetCharacterState(ManCharacter.CharacterState.Dead);
            if (ragdoll is not null)
            {
                ragdoll.switchRagdoll = true;
            }
        }

        // From here on the steps run whether or not the climber died: the body is knocked away in
        // both cases.
        EnablePhysics();
        DisableTween();
        RunAfter(0.25f, this, static falling => falling.DisableCollision());
    }

    public void EnablePhysics()
    {
        if (_fallingObstacleMovement is not null)
        {
            _fallingObstacleMovement.Enabled = false;
        }

        if (_body is not null)
        {
            _body.Mass = 10f;
            _body.IsKinematic = false;
            var p = TrackManager.instance?.characterMovement?.Transform.Position ?? Transform.Position;
            // Whole-number draws exclude the upper bound, so i and j are -1 or 0. Being
            // subtracted, they move the burst 0 or 1 unit along +X and +Y, and r moves it 0.1 to
            // 0.6 along +Z: a climber at (0, 10, 0) with i = -1, j = 0 and r = -0.3 gives (1, 10,
            // 0.3).
            var i = Chance.Range(-1, 1);
            var j = Chance.Range(-1, 1);
            var r = Chance.Range(-0.6f, -0.1f);
            _body.AddExplosionForce(5000f, new Vector3(p.X - i, p.Y - j, p.Z - r), 3f);
        }

        GameLog.Info("Physics disabled");
    }

    public void DisableTween()
    {
        if (_fallingObstacleMovement is not null)
        {
            // Stops the fall where it is instead of jumping to its end, so the tween no longer
            // competes with the physics that now moves the body.
            _fallingObstacleMovement.FallSequence.Kill(complete: false);
        }

        GameLog.Info("Tween disabled");
    }

    /// <summary>
    /// As a trigger the box stops blocking other bodies; contacts it still reports are ignored,
    /// since _isCollided is already set.
    /// </summary>
    public void DisableCollision()
    {
        if (_boxCollider is not null)
        {
            _boxCollider.IsTrigger = true;
        }
    }
}
