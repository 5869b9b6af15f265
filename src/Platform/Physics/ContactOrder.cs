using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Platform.Physics;

/// <summary>
/// Makes the contact records of pairs about to touch before each step, in our own order. Written against Jitter2
/// 2.13.0 and relying on how that version behaves (the physics package tests check each point):
/// <list type="bullet">
/// <item>it keeps its candidate pairs in a table hashed with the process's random hash seed, meets the pairs that
/// start touching in that table's order, and its solver works through contacts in the order their records were made;</item>
/// <item>a record made ahead with <c>GetOrCreateArbiter</c> under its own key (smaller shape id first) is the one it
/// fills when the pair touches, instead of making another.</item>
/// </list>
/// Left alone, the same game played twice in two processes would part the moment two contacts began in one step.
/// So every pair about to touch gets its record here first: moving colliders in list order, each one's neighbours by
/// registration; the package then only fills records that exist.
/// </summary>
internal sealed class ContactOrder
{
    /// <summary>How far beyond its box a still shape looks for neighbours about to touch it.</summary>
    private const float ContactReach = 0.01f;

    /// <summary>The share of a step's travel at which two approaching shapes get their contact record made.</summary>
    private const float ClosingShare = 0.25f;

    private readonly Dictionary<ulong, Collider> _shapeOwners;
    private readonly List<IDynamicTreeProxy> _nearby = new();
    private readonly List<NewPair> _newPairs = new();

    public ContactOrder(Dictionary<ulong, Collider> shapeOwners) => _shapeOwners = shapeOwners;

    public void MakeRecordsAhead(JWorld native, List<Collider> colliders, float dt)
    {
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (collider.Shape is not { } shape || collider.Body is not { IsKinematic: false } body || body.Native is not { IsActive: true } moving)
            {
                continue;
            }

            var speed = moving.Velocity.Length() + moving.AngularVelocity.Length() * 0.5f;
            var bounds = shape.WorldBoundingBox;
            var reach = new JVector(ContactReach + speed * dt * 2f);
            var box = new JBoundingBox(bounds.Min - reach, bounds.Max + reach);
            _nearby.Clear();
            native.DynamicTree.Query(_nearby, in box);
            _newPairs.Clear();
            for (var k = 0; k < _nearby.Count; k++)
            {
                if (_nearby[k] is not RigidBodyShape other || other == shape || other.RigidBody is not { } otherNative ||
                    otherNative == moving || !_shapeOwners.TryGetValue(other.ShapeId, out var neighbour) ||
                    (neighbour.Body is { } otherBody && body.IsJointedTo(otherBody)))
                {
                    continue;
                }

                // Keys in the package's own orientation (smaller shape id first) so that it finds the record.
                var pair = shape.ShapeId < other.ShapeId
                    ? new NewPair(neighbour.Id, shape, other, moving, otherNative)
                    : new NewPair(neighbour.Id, other, shape, otherNative, moving);
                if (native.GetArbiter(pair.First.ShapeId, pair.Second.ShapeId, out _) || !Overlap(other.WorldBoundingBox, box))
                {
                    continue;
                }

                // Overlapping pairs, and pairs closing fast enough to meet within the step. A wider gap makes records
                // the package drops again unfilled; a narrower one leaves it pairs to meet in its own order.
                var gap = ClosingShare * (speed + otherNative.Velocity.Length()) * dt;
                if (NarrowPhase.Distance(pair.First, pair.Second, pair.FirstBody.Orientation, pair.SecondBody.Orientation,
                        pair.FirstBody.Position, pair.SecondBody.Position, out _, out _, out _, out var distance) && distance > gap)
                {
                    continue;
                }

                InsertByOrder(pair);
            }

            for (var k = 0; k < _newPairs.Count; k++)
            {
                var pair = _newPairs[k];
                native.GetOrCreateArbiter(pair.First.ShapeId, pair.Second.ShapeId, pair.FirstBody, pair.SecondBody, out _);
            }
        }
    }

    private static bool Overlap(in JBoundingBox a, in JBoundingBox b) =>
        a.Max.X >= b.Min.X && a.Min.X <= b.Max.X && a.Max.Y >= b.Min.Y && a.Min.Y <= b.Max.Y && a.Max.Z >= b.Min.Z && a.Min.Z <= b.Max.Z;

    // A handful at most: an insertion keeps them sorted with no comparer object.
    private void InsertByOrder(NewPair pair)
    {
        var at = _newPairs.Count;
        while (at > 0 && _newPairs[at - 1].Order > pair.Order)
        {
            at--;
        }

        _newPairs.Insert(at, pair);
    }

    private readonly record struct NewPair(int Order, RigidBodyShape First, RigidBodyShape Second, RigidBody FirstBody, RigidBody SecondBody);
}
