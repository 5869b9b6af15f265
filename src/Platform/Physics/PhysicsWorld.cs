namespace Platform.Physics;

/// <summary>The physics world of an engine; stepped once per fixed physics step.</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(Engine engine) => Engine = engine;

    internal Engine Engine { get; }

    /// <summary>Advances bodies by one fixed step and raises trigger and collision contacts.</summary>
    internal void Step(float dt)
    {
    }
}
