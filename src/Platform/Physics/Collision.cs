using System.Numerics;

namespace Platform.Physics;

/// <summary>A collision contact as reported to a component: the other collider and the contact points.</summary>
public sealed class Collision
{
    private readonly List<Vector3> _points = new();

    public Collision(Collider other) => Collider = other;

    public Collider Collider { get; internal set; }

    public IReadOnlyList<Vector3> ContactPoints => _points;

    internal List<Vector3> PointsBuffer => _points;
}
