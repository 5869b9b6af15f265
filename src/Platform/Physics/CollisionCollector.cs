using System.Numerics;
using Jitter2.Dynamics;
using JWorld = Jitter2.World;

namespace Platform.Physics;

/// <summary>
/// Turns the physics package's contact records into collision reports. The package raises a callback on both bodies
/// of a pair whose record it makes, during its step: the pair is only noted then, and reported after the step, in
/// the first step its record holds a contact point (a record may be made a step or more before its shapes touch,
/// or never fill). Reports go out in collider order, not in the order the package met the pairs. Written against Jitter2 2.13.0: it reads the record's usage mask, whose bit layout is the
/// package's own (checked by the physics package tests).
/// </summary>
internal sealed class CollisionCollector
{
    private readonly Dictionary<ulong, Collider> _shapeOwners;
    private readonly ContactReports _reports;
    private readonly List<ArbiterKey> _awaiting = new();

    public CollisionCollector(Dictionary<ulong, Collider> shapeOwners, ContactReports reports)
    {
        _shapeOwners = shapeOwners;
        _reports = reports;
        OnBeginCollide = Note;
    }

    /// <summary>Subscribed to every body's begin-collide event; cached so that subscribing allocates nothing.</summary>
    public Action<Arbiter> OnBeginCollide { get; }

    public void Clear() => _awaiting.Clear();

    /// <summary>Reports every noted pair whose record now holds a contact point; a record that is gone ended without a report.</summary>
    public void Collect(JWorld native)
    {
        Span<Vector3> points = stackalloc Vector3[Collision.MaxContacts];
        // Pairs still waiting move down over the ones done, in one pass and in their order.
        var kept = 0;
        for (var i = 0; i < _awaiting.Count; i++)
        {
            var key = _awaiting[i];
            if (!native.GetArbiter(key.Key1, key.Key2, out var arbiter) ||
                !_shapeOwners.TryGetValue(key.Key1, out var a) || !_shapeOwners.TryGetValue(key.Key2, out var b))
            {
                continue;
            }

            ref var data = ref arbiter.Handle.Data;
            var mask = UsedContacts(data.UsageMask);
            if (mask == 0)
            {
                _awaiting[kept++] = key;
                continue;
            }

            var count = 0;
            var p1 = arbiter.Body1.Position.ToNumerics();
            var p2 = arbiter.Body2.Position.ToNumerics();
            AddPoint(mask, 0, data.Contact0, p1, p2, points, ref count);
            AddPoint(mask, 1, data.Contact1, p1, p2, points, ref count);
            AddPoint(mask, 2, data.Contact2, p1, p2, points, ref count);
            AddPoint(mask, 3, data.Contact3, p1, p2, points, ref count);
            _reports.Collision(a, b, points[..count]);
        }

        _awaiting.RemoveRange(kept, _awaiting.Count - kept);
    }

    /// <summary>
    /// The contact slots to report, one bit each: bits 0-3 of the package's mask are the contacts valid now, bits 4-7
    /// the ones the solver used this step (they may have just broken).
    /// </summary>
    internal static uint UsedContacts(uint usageMask) => (usageMask | (usageMask >> 4)) & 0xFu;

    // Kept by key, not by record: the package recycles records, so a held one may belong to another pair by the next look.
    private void Note(Arbiter arbiter)
    {
        var key = arbiter.Handle.Data.Key;
        if (_awaiting.Contains(key))
        {
            return;
        }

        var order = PairOrder(key);
        var at = _awaiting.Count;
        while (at > 0 && PairOrder(_awaiting[at - 1]) > order)
        {
            at--;
        }

        _awaiting.Insert(at, key);
    }

    private long PairOrder(ArbiterKey key)
    {
        var a = _shapeOwners.TryGetValue(key.Key1, out var first) ? first.Id : int.MaxValue;
        var b = _shapeOwners.TryGetValue(key.Key2, out var second) ? second.Id : int.MaxValue;
        return ((long)Math.Min(a, b) << 32) | (uint)Math.Max(a, b);
    }

    private static void AddPoint(uint mask, int index, in ContactData.Contact contact, Vector3 body1, Vector3 body2, Span<Vector3> points, ref int count)
    {
        if ((mask & (1u << index)) == 0)
        {
            return;
        }

        var onFirst = body1 + contact.RelativePosition1.ToNumerics();
        var onSecond = body2 + contact.RelativePosition2.ToNumerics();
        points[count++] = (onFirst + onSecond) * 0.5f;
    }
}
