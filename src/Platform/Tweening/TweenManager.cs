namespace Platform.Tweening;

/// <summary>Which clock a tween advances on.</summary>
public enum TweenClock
{
    Frame,
    PhysicsStep,
}

/// <summary>Runs the tweens of an engine on the frame clock and on the physics-step clock.</summary>
public sealed class TweenManager
{
    internal TweenManager(Engine engine) => Engine = engine;

    internal Engine Engine { get; }

    /// <summary>Multiplies the speed of every tween.</summary>
    public float TimeScale { get; set; } = 1f;

    internal void Update(TweenClock clock, float deltaTime)
    {
    }
}
