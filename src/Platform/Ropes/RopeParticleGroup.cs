namespace Platform.Ropes;

/// <summary>
/// A named set of particle indices of a rope. Immutable, so templates and their clones can share one.
/// </summary>
public sealed class RopeParticleGroup
{
    private readonly int[] _indices;

    public RopeParticleGroup(string name, params int[] particleIndices)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(particleIndices);
        if (particleIndices.Length == 0)
        {
            throw new ArgumentException("A particle group needs at least one particle.", nameof(particleIndices));
        }

        Name = name;
        _indices = (int[])particleIndices.Clone();
    }

    public string Name { get; }

    public IReadOnlyList<int> ParticleIndices => _indices;

    internal ReadOnlySpan<int> Indices => _indices;

    public bool Contains(int particle) => Array.IndexOf(_indices, particle) >= 0;

    public override string ToString() => Name;
}
