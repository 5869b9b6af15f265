namespace Platform.Ropes;

/// <summary>Steps every active rope after the physics engine's step, in the order they became active.</summary>
public sealed class RopeSystem : IEngineSystem
{
    private readonly List<Rope> _ropes = new();

    public int ActiveRopeCount => _ropes.Count;

    void IEngineSystem.AfterPhysicsStep(float deltaTime)
    {
        // A rope step calls no game code, so the list cannot change while it is walked.
        for (var i = 0; i < _ropes.Count; i++)
        {
            _ropes[i].Step(deltaTime);
        }
    }

    internal void Add(Rope rope)
    {
        if (!_ropes.Contains(rope))
        {
            _ropes.Add(rope);
        }
    }

    internal void Remove(Rope rope) => _ropes.Remove(rope);
}
