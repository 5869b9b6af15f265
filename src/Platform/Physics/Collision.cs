using System.Numerics;
using Platform.Scenes;

namespace Platform.Physics;

/// <summary>
/// A collision contact as reported to <see cref="Component.OnCollisionEnter"/>: the other collider, its body and
/// the contact points in world space. The engine reuses one instance for every report: read it during the call,
/// do not keep it.
/// </summary>
public sealed class Collision
{
    /// <summary>The physics package reports at most four points per pair of shapes.</summary>
    public const int MaxContacts = 4;

    private readonly Vector3[] _points = new Vector3[MaxContacts];
    private int _count;

    internal Collision()
    {
        Collider = null!;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; }

    /// <summary>The body the other collider belongs to, if any.</summary>
    public PhysicsBody? Body => Collider.AttachedBody;

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.SceneObject.Transform;

    public int ContactCount => _count;

    /// <summary>The contact points in world space; valid during the call only.</summary>
    public ReadOnlySpan<Vector3> ContactPoints => new(_points, 0, _count);

    public Vector3 GetContact(int index) =>
        (uint)index < (uint)_count ? _points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    internal void Set(Collider other, ReadOnlySpan<Vector3> points)
    {
        Collider = other;
        _count = Math.Min(points.Length, MaxContacts);
        points[.._count].CopyTo(_points);
    }
}
