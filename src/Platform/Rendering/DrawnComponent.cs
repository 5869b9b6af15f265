using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>
/// A component the front end draws, or draws with: a mesh renderer, a camera, a light. It is listed in its engine's
/// <see cref="RenderWorld"/> while active and enabled, so drawing walks those lists instead of the scene tree.
/// </summary>
public abstract class DrawnComponent : Component
{
    // The lists it joined, so it leaves the same ones even if the engine's systems change meanwhile.
    [NotCloned]
    private RenderWorld? _world;

    private protected DrawnComponent()
    {
    }

    /// <summary>The render lists it is in while active and enabled; null otherwise.</summary>
    private protected RenderWorld? ListedIn => _world;

    // Sealed: a kind that skipped these would be drawn after it was switched off, or never.
    protected internal sealed override void OnActivate()
    {
        _world = RenderWorld.Of(Engine);
        _world?.Add(this);
    }

    protected internal sealed override void OnDeactivate()
    {
        _world?.Remove(this);
        _world = null;
    }
}
