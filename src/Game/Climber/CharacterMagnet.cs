using Platform.Physics;

namespace Characters;

/// <summary>
/// The climber's magnet: people within a reach wider and taller than the catch volume are caught as if touched.
/// The reach is the catch volume's box with its width and height times <see cref="reach"/> (the MagnetPower upgrade,
/// set by <see cref="ClimberUpgrades"/>). It is measured each physics step against the people the level held when the
/// climb started, not made a trigger volume of its own: a falling body spends its single hit on the first volume it
/// meets, and hazards must keep meeting the catch volume itself, so a stronger magnet makes no saw reach further.
/// </summary>
public class CharacterMagnet : Component
{
    public CharacterCatchCollider? catchCollider;

    /// <summary>How many times the catch volume's width and height the magnet reaches; 1 or less leaves it off.</summary>
    public float reach = 1f;

    [NotCloned]
    private readonly List<Collider> _people = new();

    [NotCloned]
    private readonly List<Prefabs.Victims.VictimController> _victims = new();

    private BoxCollider? _catchBox;

    /// <summary>Sets the reach and takes in the people of the loaded level that are still to be caught.</summary>
    public void ReachFor(float multiplier)
    {
        reach = multiplier;
        _people.Clear();
        _catchBox = catchCollider?.GetComponent<BoxCollider>();
        if (reach <= 1f || _catchBox is null)
        {
            return;
        }

        _victims.Clear();
        World.Scenes.FindAll(_victims);
        var colliders = new List<Collider>();
        foreach (var victim in _victims)
        {
            colliders.Clear();
            victim.SceneObject.GetComponentsInChildren(colliders);
            foreach (var collider in colliders)
            {
                if (collider.Tag == "PropMan" && collider.Enabled)
                {
                    _people.Add(collider);
                }
            }
        }

        _victims.Clear();
    }

    protected override void OnPhysicsStep()
    {
        if (_people.Count == 0 || _catchBox is null || catchCollider is null)
        {
            return;
        }

        var scale = _catchBox.Transform.LossyScale;
        var size = _catchBox.Size * scale;
        var half = new Vector3(size.X * reach, size.Y * reach, size.Z) * 0.5f;
        var centre = _catchBox.Transform.Position;
        for (var i = _people.Count - 1; i >= 0; i--)
        {
            var person = _people[i];
            if (person.IsDestroyed || !person.Enabled)
            {
                // Caught by the catch volume meanwhile, or gone.
                _people.RemoveAt(i);
                continue;
            }

            if (!person.IsActiveAndEnabled || person is not BoxCollider box)
            {
                continue;
            }

            var their = box.Size * box.Transform.LossyScale * 0.5f;
            var d = Vector3.Abs(box.Transform.Position - centre);
            if (d.X <= half.X + their.X && d.Y <= half.Y + their.Y && d.Z <= half.Z + their.Z)
            {
                _people.RemoveAt(i);
                catchCollider.Classify(person);
            }
        }
    }
}
