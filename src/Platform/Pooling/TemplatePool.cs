using System.Numerics;
using Platform.Scenes;

namespace Platform.Pooling;

/// <summary>
/// Keeps copies of templates so that something played again and again (an effect) is not cloned each time. A
/// template's copies are made ahead (<see cref="Warm"/>: inactive, never yet played) or kept from earlier plays, up
/// to <see cref="MaxPerTemplate"/>; <see cref="Play(SceneObject, Vector3, Quaternion, SceneObject?)"/> takes a warm
/// copy, or one that has finished, and places and starts it exactly as a fresh clone would be. Further plays are
/// clones as before. Which templates can be pooled, and when a copy has finished, is up to <typeparamref name="TCopy"/>.
/// The pools are held by the engine, so a new engine starts with none; copies die with their scene and are then
/// forgotten.
/// </summary>
public sealed class TemplatePool<TCopy> where TCopy : class, IPooledCopy<TCopy>
{
    private readonly EngineLocal<State> _state = new(() => new State());

    public TemplatePool(int maxPerTemplate) => MaxPerTemplate = maxPerTemplate;

    /// <summary>Copies kept per template.</summary>
    public int MaxPerTemplate { get; }

    // Keyed by template; a null entry marks a template that cannot be pooled.
    private Dictionary<SceneObject, List<TCopy>?> Pools => _state.Value.Pools;

    /// <summary>Makes copies of <paramref name="template"/> until <paramref name="count"/> are kept (at most <see cref="MaxPerTemplate"/>); for load time.</summary>
    public void Warm(SceneObject? template, int count)
    {
        if (template is null || PoolOf(template) is not { } pool)
        {
            return;
        }

        Prune(pool);
        count = Math.Min(count, MaxPerTemplate);
        while (pool.Count < count)
        {
            pool.Add(TCopy.Adopt(template, ParkedCopies.Park(template)));
        }
    }

    /// <summary>
    /// Plays <paramref name="template"/> at a world position and rotation, optionally under <paramref name="parent"/>,
    /// as <c>World.Instantiate(template, position, rotation, parent)</c> would; returns the copy that plays.
    /// </summary>
    public SceneObject Play(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        parent = parent.IsAlive() ? parent : null;
        var pool = PoolOf(template);
        if (pool is not null && Take(pool, parent) is { } copy)
        {
            ClonePlacement.PlaceAt(copy.Root, template, parent, position, rotation);
            Start(copy);
            return copy.Root;
        }

        return Keep(pool, template, World.Instantiate(template, position, rotation, parent));
    }

    /// <summary>Plays <paramref name="template"/> under <paramref name="parent"/> at the template's own local pose, as <c>World.Instantiate(template, parent)</c> would.</summary>
    public SceneObject Play(SceneObject template, SceneObject parent)
    {
        var pool = PoolOf(template);
        if (parent.IsAlive() && pool is not null && Take(pool, parent) is { } copy)
        {
            ClonePlacement.PutUnder(copy.Root, template, parent);
            Start(copy);
            return copy.Root;
        }

        return Keep(pool, template, World.Instantiate(template, parent));
    }

    /// <summary>Copies of <paramref name="template"/> currently kept (warm, playing or finished).</summary>
    public int CountOf(SceneObject template) => Pools.TryGetValue(template, out var pool) && pool is not null ? pool.Count : 0;

    // A warm copy first (it may go under any parent), else a finished one already under the wanted parent; either
    // takes the template's settings as they are now, as a clone made now would.
    private static TCopy? Take(List<TCopy> pool, SceneObject? parent)
    {
        Prune(pool);
        TCopy? found = null;
        for (var i = 0; i < pool.Count; i++)
        {
            var copy = pool[i];
            if (!copy.Root.ActiveSelf)
            {
                found = copy;
                break;
            }

            if (found is null && copy.IsFinished && copy.Root.ActiveInHierarchy && copy.Root.Parent == parent)
            {
                found = copy;
            }
        }

        if (found is not null && !found.Refresh())
        {
            // The template's tree changed since the copy was made: it can no longer pass for a fresh clone.
            pool.Remove(found);
            World.Destroy(found.Root);
            return null;
        }

        return found;
    }

    // A warm copy is activated, as a clone is once placed; a finished one is started again in place.
    private static void Start(TCopy copy)
    {
        if (!copy.Root.ActiveSelf)
        {
            copy.Root.SetActive(true);
            return;
        }

        copy.Restart();
    }

    private static void Prune(List<TCopy> pool)
    {
        for (var i = pool.Count - 1; i >= 0; i--)
        {
            if (pool[i].Root.IsDestroyed || pool[i].Root.IsDestroyPending)
            {
                pool.RemoveAt(i);
            }
        }
    }

    private SceneObject Keep(List<TCopy>? pool, SceneObject template, SceneObject clone)
    {
        if (pool is not null && pool.Count < MaxPerTemplate)
        {
            pool.Add(TCopy.Adopt(template, clone));
        }

        return clone;
    }

    private List<TCopy>? PoolOf(SceneObject template)
    {
        if (!Pools.TryGetValue(template, out var pool))
        {
            ForgetStalePools();
            pool = TCopy.CanPool(template) ? new List<TCopy>(MaxPerTemplate) : null;
            Pools[template] = pool;
        }

        return pool;
    }

    // Every level load builds its templates anew: a pool whose copies have all gone with their scene is dropped
    // (and with it the old template), so pools do not pile up level after level. Runs only when a template is new.
    private void ForgetStalePools()
    {
        var state = _state.Value;
        var stale = state.Stale;
        stale.Clear();
        foreach (var (template, pool) in state.Pools)
        {
            if (pool is not null)
            {
                Prune(pool);
            }

            if (pool is not { Count: > 0 })
            {
                stale.Add(template);
            }
        }

        foreach (var template in stale)
        {
            state.Pools.Remove(template);
        }

        stale.Clear();
    }

    private sealed class State
    {
        public readonly Dictionary<SceneObject, List<TCopy>?> Pools = new();
        public readonly List<SceneObject> Stale = new();
    }
}
