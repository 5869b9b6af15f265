using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Scenes;

namespace Platform.Physics;

/// <summary>
/// Our own trigger detection: oriented box against oriented box, swept between each collider's previous and current
/// pose so that a thin volume passing at climbing speed is never missed. Needs nothing of the physics package: it
/// reads the colliders' object poses and reports entries and exits to <see cref="ContactReports"/>.
/// A pair is reported once when it starts touching, not once per step. Two colliders without a body report to each
/// other only while one of them moves, and never when they share a root object; two solid colliders are the
/// simulation's business and are never tested here.
/// </summary>
internal sealed class TriggerContacts
{
    /// <summary>Beyond this many units in one step a moved object is taken as teleported, not swept.</summary>
    public const float TeleportDistance = 2f;

    private const int MaxSweepSamples = 64;

    private readonly ContactReports _reports;
    private readonly List<Collider> _moving = new();
    private readonly List<Collider> _bodiless = new();
    private readonly List<Collider> _attachedTriggers = new();
    private readonly List<Collider> _attachedSolids = new();
    // Room for the pairs of a busy level from the start: growing mid-play is garbage in a frame.
    private readonly Dictionary<long, int> _pairIndex = new(64);
    private readonly List<TouchingPair> _pairs = new(64);
    private bool _bodilessDirty;
    private float _tallestBodiless;
    private float _tallestAttachedTrigger;
    private float _tallestAttachedSolid;
    private int _stamp;

    public TriggerContacts(ContactReports reports) => _reports = reports;

    /// <summary>
    /// The colliders that moved (or are new) this step: those without a body after <see cref="TakeBodilessPoses"/>,
    /// the others joining them after <see cref="TakeAttachedPoses"/>. Valid until the next step.
    /// </summary>
    public List<Collider> Moving => _moving;

    /// <summary>A collider joins the world, or its shape changed: it starts from its current pose, unswept.</summary>
    public static void Reset(Collider collider)
    {
        collider.Box = ComputeBox(collider);
        collider.PreviousBox = collider.Box;
        collider.PoseVersion = collider.Transform.Version;
        collider.Box.GetBounds(out collider.SweptMin, out collider.SweptMax);
    }

    /// <summary>Sorts every collider into the lists the tests walk; called after a structural change.</summary>
    public void Classify(List<Collider> colliders)
    {
        _bodiless.Clear();
        _attachedTriggers.Clear();
        _attachedSolids.Clear();
        foreach (var collider in colliders)
        {
            (collider.Body is null ? _bodiless : collider.IsTrigger ? _attachedTriggers : _attachedSolids).Add(collider);
        }

        _bodilessDirty = true;
    }

    /// <summary>A collider leaves the world: it drops its pairs without exit reports.</summary>
    public void Remove(Collider collider)
    {
        DropPairs(collider);
        _bodiless.Remove(collider);
        _attachedTriggers.Remove(collider);
        _attachedSolids.Remove(collider);
    }

    public void Clear()
    {
        _moving.Clear();
        _bodiless.Clear();
        _attachedTriggers.Clear();
        _attachedSolids.Clear();
        _pairs.Clear();
        _pairIndex.Clear();
    }

    /// <summary>Colliders without a body only move between steps (the game moves them): their poses are taken before the simulation steps.</summary>
    public void TakeBodilessPoses()
    {
        _moving.Clear();
        for (var i = 0; i < _bodiless.Count; i++)
        {
            TakePose(_bodiless[i]);
        }

        if (_bodilessDirty)
        {
            SortBodiless();
        }
    }

    /// <summary>Colliders on bodies move in the step (dynamic ones) or before it (kinematic ones): taken after the step.</summary>
    public void TakeAttachedPoses()
    {
        for (var i = 0; i < _attachedTriggers.Count; i++)
        {
            TakePose(_attachedTriggers[i]);
        }

        for (var i = 0; i < _attachedSolids.Count; i++)
        {
            TakePose(_attachedSolids[i]);
        }

        // They move every step, but little: the order of the last step is nearly right.
        _tallestAttachedTrigger = SortByLowestPoint(_attachedTriggers);
        _tallestAttachedSolid = SortByLowestPoint(_attachedSolids);
    }

    /// <summary>Tests every pair with a moving side, then reports the entries and the exits of this step.</summary>
    public void Find()
    {
        _stamp++;
        for (var i = 0; i < _moving.Count; i++)
        {
            var a = _moving[i];
            TestBand(a, _bodiless, _tallestBodiless);
            // Two solid colliders are the simulation's business: a solid one only looks for triggers.
            TestBand(a, _attachedTriggers, _tallestAttachedTrigger);
            if (a.IsTrigger)
            {
                TestBand(a, _attachedSolids, _tallestAttachedSolid);
            }
        }

        for (var i = _pairs.Count - 1; i >= 0; i--)
        {
            var pair = _pairs[i];
            if (pair.Stamp != _stamp && Interacts(pair.A, pair.B))
            {
                _reports.TriggerExit(pair.A, pair.B);
                RemovePairAt(i);
            }
        }

        for (var i = 0; i < _moving.Count; i++)
        {
            _moving[i].Fresh = false;
        }
    }

    private static OrientedBox ComputeBox(Collider collider)
    {
        collider.GetLocalBox(out var centre, out var size);
        var t = collider.Transform;
        var half = Vector3.Max(Vector3.Abs(size * t.LossyScale) * 0.5f, new Vector3(1e-4f));
        return new OrientedBox(t.TransformPoint(centre), t.Rotation, half);
    }

    private void TakePose(Collider collider)
    {
        var version = collider.Transform.Version;
        var wasMoving = collider.Moved;
        if (version != collider.PoseVersion)
        {
            collider.PoseVersion = version;
            collider.PreviousBox = collider.Box;
            collider.Box = ComputeBox(collider);
            collider.Moved = true;
            collider.Teleported = Vector3.DistanceSquared(collider.PreviousBox.Centre, collider.Box.Centre) > TeleportDistance * TeleportDistance;
            collider.Box.GetBounds(out var min, out var max);
            if (!collider.Teleported)
            {
                collider.PreviousBox.GetBounds(out var pmin, out var pmax);
                min = Vector3.Min(min, pmin);
                max = Vector3.Max(max, pmax);
            }

            collider.SweptMin = min;
            collider.SweptMax = max;
            _bodilessDirty |= collider.Body is null;
        }
        else if (wasMoving)
        {
            // Came to rest: from now on the previous pose is the current one (until it moves, nothing to copy).
            collider.Moved = false;
            collider.Teleported = false;
            collider.PreviousBox = collider.Box;
            collider.Box.GetBounds(out collider.SweptMin, out collider.SweptMax);
            _bodilessDirty |= collider.Body is null;
        }

        if (collider.Moved || collider.Fresh)
        {
            _moving.Add(collider);
        }
    }

    private void SortBodiless()
    {
        _bodilessDirty = false;
        _tallestBodiless = SortByLowestPoint(_bodiless);
    }

    // Each list is kept in order of its colliders' lowest points so that a query looks at a narrow band of the (tall)
    // level. Insertion sort: the order barely changes from one step to the next. Returns the tallest swept height.
    private static float SortByLowestPoint(List<Collider> list)
    {
        var tallest = 0f;
        for (var i = 0; i < list.Count; i++)
        {
            var item = list[i];
            tallest = MathF.Max(tallest, item.SweptMax.Y - item.SweptMin.Y);
            var j = i - 1;
            while (j >= 0 && list[j].SweptMin.Y > item.SweptMin.Y)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = item;
        }

        return tallest;
    }

    /// <summary>Tests <paramref name="a"/> against the colliders of a sorted list whose heights can meet its own.</summary>
    private void TestBand(Collider a, List<Collider> sorted, float tallest)
    {
        var span = CollectionsMarshal.AsSpan(sorted);
        for (var j = FirstFrom(span, a.SweptMin.Y - tallest); j < span.Length; j++)
        {
            var b = span[j];
            if (b.SweptMin.Y > a.SweptMax.Y)
            {
                break;
            }

            TestPair(a, b);
        }
    }

    /// <summary>Index of the first collider of a sorted list whose lowest point is at or above <paramref name="y"/>.</summary>
    private static int FirstFrom(ReadOnlySpan<Collider> sorted, float y)
    {
        var low = 0;
        var high = sorted.Length;
        while (low < high)
        {
            var mid = (low + high) >> 1;
            if (sorted[mid].SweptMin.Y < y)
            {
                low = mid + 1;
            }
            else
            {
                high = mid;
            }
        }

        return low;
    }

    private void TestPair(Collider a, Collider b)
    {
        // Most pairs are far apart: the bounds come first.
        if (!BoundsOverlap(a, b) || b == a || (!a.IsTrigger && !b.IsTrigger))
        {
            return;
        }

        // A pair of two moving colliders is visited once, from the one listed first.
        if ((b.Moved || b.Fresh) && b.ListIndex < a.ListIndex)
        {
            return;
        }

        if (Interacts(a, b) && SweptOverlap(a, b))
        {
            Touch(a, b);
        }
    }

    /// <summary>Whether a pair is looked at this step: something moved (or is new, when a body is involved).</summary>
    private static bool Interacts(Collider a, Collider b)
    {
        if (a.Body is not null && a.Body == b.Body)
        {
            return false;
        }

        if (a.Body is null && b.Body is null)
        {
            return (a.Moved || b.Moved) && !SameRoot(a.Transform, b.Transform);
        }

        return a.Moved || b.Moved || a.Fresh || b.Fresh;
    }

    private static bool SameRoot(Transform a, Transform b)
    {
        while (a.Parent is not null)
        {
            a = a.Parent;
        }

        while (b.Parent is not null)
        {
            b = b.Parent;
        }

        return a == b;
    }

    private static bool BoundsOverlap(Collider a, Collider b) =>
        a.SweptMin.X <= b.SweptMax.X && a.SweptMax.X >= b.SweptMin.X &&
        a.SweptMin.Y <= b.SweptMax.Y && a.SweptMax.Y >= b.SweptMin.Y &&
        a.SweptMin.Z <= b.SweptMax.Z && a.SweptMax.Z >= b.SweptMin.Z;

    /// <summary>Tests the pair at poses between the previous and the current step, finely enough that neither can skip the other.</summary>
    private static bool SweptOverlap(Collider a, Collider b)
    {
        // Most pairs that get this far touch where they are now (a volume staying inside another): that pose first.
        if (OrientedBox.Overlaps(a.Box, b.Box))
        {
            return true;
        }

        var aFrom = a.Teleported ? a.Box : a.PreviousBox;
        var bFrom = b.Teleported ? b.Box : b.PreviousBox;
        var travel = Travel(aFrom, a.Box) + Travel(bFrom, b.Box);
        var thin = MathF.Max(0.01f, MathF.Min(a.Box.Thinnest, b.Box.Thinnest));
        var samples = Math.Clamp((int)MathF.Ceiling(travel / (0.5f * thin)), 1, MaxSweepSamples);
        for (var k = 1; k < samples; k++)
        {
            var s = (float)k / samples;
            var boxA = OrientedBox.Lerp(aFrom, a.Box, s);
            var boxB = OrientedBox.Lerp(bFrom, b.Box, s);
            if (OrientedBox.Overlaps(boxA, boxB))
            {
                return true;
            }
        }

        return false;
    }

    private static float Travel(in OrientedBox from, in OrientedBox to) =>
        Vector3.Distance(from.Centre, to.Centre) + Rotations.AngleBetween(from.Rotation, to.Rotation) * to.HalfDiagonal;

    private static long PairKey(Collider a, Collider b)
    {
        var low = Math.Min(a.Id, b.Id);
        var high = Math.Max(a.Id, b.Id);
        return ((long)low << 32) | (uint)high;
    }

    private void Touch(Collider a, Collider b)
    {
        var key = PairKey(a, b);
        if (_pairIndex.TryGetValue(key, out var index))
        {
            var pair = _pairs[index];
            pair.Stamp = _stamp;
            _pairs[index] = pair;
            return;
        }

        _pairIndex[key] = _pairs.Count;
        _pairs.Add(new TouchingPair(a, b, key, _stamp));
        _reports.TriggerEnter(a, b);
    }

    private void RemovePairAt(int index)
    {
        var last = _pairs.Count - 1;
        _pairIndex.Remove(_pairs[index].Key);
        if (index != last)
        {
            var moved = _pairs[last];
            _pairs[index] = moved;
            _pairIndex[moved.Key] = index;
        }

        _pairs.RemoveAt(last);
    }

    private void DropPairs(Collider collider)
    {
        for (var i = _pairs.Count - 1; i >= 0; i--)
        {
            var pair = _pairs[i];
            if (pair.A == collider || pair.B == collider)
            {
                RemovePairAt(i);
            }
        }
    }

    private record struct TouchingPair(Collider A, Collider B, long Key, int Stamp);
}
