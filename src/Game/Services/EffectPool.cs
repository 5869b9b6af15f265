using Platform.Particles;

/// <summary>
/// Plays short particle effects from their templates without cloning one on every game event. A level warms its
/// pools while it loads (copies made inactive, never yet played); an effect wanted later takes a warm copy, or one
/// that has finished, and plays exactly as a fresh clone would: placed the same way, then activated or restarted.
/// Only templates made of nothing but particle systems are pooled (anything else is simply cloned); up to
/// <see cref="MaxPerTemplate"/> copies of a template are kept, further ones are cloned and destroy themselves as
/// before. Copies die with their scene and are then forgotten.
/// </summary>
public static class EffectPool
{
    /// <summary>Copies kept per template: a ledge saving eight people puffs sixteen times within a second.</summary>
    public const int MaxPerTemplate = 16;

    // The pools are held by the engine, so a new one starts with none; the accessors below read like fields.
    private static readonly EngineLocal<PoolState> State = new(() => new PoolState());

    // Keyed by template; a null entry marks a template that cannot be pooled.
    private static Dictionary<SceneObject, Pool?> Pools => State.Value.Pools;

    // Inactive parent of the warm copies, so cloning them runs none of their moments.
    private static ref SceneObject? _holder => ref State.Value.Holder;

    private static ref List<SceneObject>? _stale => ref State.Value.Stale;

    private sealed class PoolState
    {
        public readonly Dictionary<SceneObject, Pool?> Pools = new();
        public SceneObject? Holder;
        public List<SceneObject>? Stale;
    }

    /// <summary>Makes copies of <paramref name="template"/> until <paramref name="count"/> are kept (at most <see cref="MaxPerTemplate"/>); for load time.</summary>
    public static void Warm(SceneObject? template, int count)
    {
        if (template is null || PoolOf(template) is not { } pool)
        {
            return;
        }

        Prune(pool.Entries);
        count = Math.Min(count, MaxPerTemplate);
        while (pool.Entries.Count < count)
        {
            var copy = World.Instantiate(template, Holder());
            copy.SetActive(false);
            pool.Entries.Add(NewEntry(copy));
        }
    }

    /// <summary>
    /// Plays <paramref name="template"/> at a world position and rotation, optionally under <paramref name="parent"/>,
    /// as <c>World.Instantiate(template, position, rotation, parent)</c> would; returns the copy that plays.
    /// </summary>
    public static SceneObject Play(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        parent = parent.IsAlive() ? parent : null;
        var pool = PoolOf(template);
        if (pool is not null && Take(pool, parent) is { } entry)
        {
            Place(entry, template, parent, position, rotation);
            Start(entry);
            return entry.Root;
        }

        return Keep(pool, World.Instantiate(template, position, rotation, parent));
    }

    /// <summary>Plays <paramref name="template"/> under <paramref name="parent"/> at the template's own local pose, as <c>World.Instantiate(template, parent)</c> would.</summary>
    public static SceneObject Play(SceneObject template, SceneObject parent)
    {
        var pool = PoolOf(template);
        if (parent.IsAlive() && pool is not null && Take(pool, parent) is { } entry)
        {
            PutUnder(entry.Root, template, parent);
            Start(entry);
            return entry.Root;
        }

        return Keep(pool, World.Instantiate(template, parent));
    }

    /// <summary>
    /// A copy of any template made now (while a level loads) and kept inactive, running none of its moments, for
    /// one later <see cref="UseSpare"/>; null without a template.
    /// </summary>
    public static SceneObject? Spare(SceneObject? template)
    {
        if (template is null)
        {
            return null;
        }

        var copy = World.Instantiate(template, Holder());
        copy.SetActive(false);
        return copy;
    }

    /// <summary>
    /// Puts <paramref name="spare"/> under <paramref name="parent"/> at the template's local pose and activates it,
    /// as <c>World.Instantiate(template, parent)</c> would; clones the template when the spare is gone or used.
    /// The spare is handed out once: <paramref name="spare"/> is cleared.
    /// </summary>
    public static SceneObject UseSpare(ref SceneObject? spare, SceneObject template, SceneObject? parent)
    {
        var copy = spare;
        spare = null;
        if (!copy.IsAlive() || copy!.IsDestroyPending || copy.ActiveSelf || parent is null || !parent.IsAlive())
        {
            return parent is null ? World.Instantiate(template) : World.Instantiate(template, parent);
        }

        PutUnder(copy, template, parent);
        copy.SetActive(true);
        return copy;
    }

    /// <summary>Copies of <paramref name="template"/> currently kept (warm, playing or finished).</summary>
    public static int CountOf(SceneObject template) => Pools.TryGetValue(template, out var pool) && pool is not null ? pool.Entries.Count : 0;

    // A warm copy first (it may go under any parent), else a finished one already under the wanted parent; either
    // takes the template's settings as they are now, as a clone made now would.
    private static Entry? Take(Pool pool, SceneObject? parent)
    {
        var entries = pool.Entries;
        Prune(entries);
        Entry? found = null;
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (!entry.Root.ActiveSelf)
            {
                found = entry;
                break;
            }

            if (found is null && entry.IsFinished && entry.Root.ActiveInHierarchy && entry.Root.Parent == parent)
            {
                found = entry;
            }
        }

        if (found is not null && !pool.Refresh(found))
        {
            // The template's tree changed since the copy was made: it can no longer pass for a fresh clone.
            entries.Remove(found);
            World.Destroy(found.Root);
            return null;
        }

        return found;
    }

    private static SceneObject Holder()
    {
        if (!_holder.IsAlive() || _holder!.IsDestroyPending)
        {
            _holder = World.CreateObject("EffectPool");
            _holder.SetActive(false);
        }

        return _holder;
    }

    private static void Prune(List<Entry> pool)
    {
        for (var i = pool.Count - 1; i >= 0; i--)
        {
            if (pool[i].Root.IsDestroyed || pool[i].Root.IsDestroyPending)
            {
                pool.RemoveAt(i);
            }
        }
    }

    private static SceneObject Keep(Pool? pool, SceneObject clone)
    {
        if (pool is not null && pool.Entries.Count < MaxPerTemplate)
        {
            pool.Entries.Add(NewEntry(clone));
        }

        return clone;
    }

    private static Entry NewEntry(SceneObject copy)
    {
        var systems = copy.GetComponentsInChildren<ParticleSystem>(includeInactive: true).ToArray();
        foreach (var system in systems)
        {
            // Kept for the next event instead of destroyed when it has faded.
            system.DestroyWhenFinished = false;
            system.Reserve();
        }

        return new Entry(copy, systems);
    }

    // The placement of a clone under a parent: the template's own local pose.
    private static void PutUnder(SceneObject copy, SceneObject template, SceneObject parent)
    {
        copy.SetParent(parent, keepWorld: false);
        var t = copy.Transform;
        var pose = template.Transform;
        t.LocalPosition = pose.LocalPosition;
        t.LocalRotation = pose.LocalRotation;
        t.LocalScale = pose.LocalScale;
    }

    // The placement of a clone at a world pose: the pose in the world, the template's local scale.
    private static void Place(Entry entry, SceneObject template, SceneObject? parent, Vector3 position, Quaternion rotation)
    {
        var t = entry.Root.Transform;
        if (t.Parent?.SceneObject != parent)
        {
            entry.Root.SetParent(parent, keepWorld: false);
        }

        if (parent is null)
        {
            t.LocalPosition = position;
            t.LocalRotation = rotation;
        }
        else
        {
            t.Position = position;
            t.Rotation = rotation;
        }

        t.LocalScale = template.Transform.LocalScale;
    }

    // A warm copy is activated, as a clone is once placed; a finished one is restarted the same way.
    private static void Start(Entry entry)
    {
        if (!entry.Root.ActiveSelf)
        {
            entry.Root.SetActive(true);
            return;
        }

        foreach (var system in entry.Systems)
        {
            if (system.PlayOnActivate && system.IsActiveAndEnabled)
            {
                system.Restart();
            }
        }
    }

    private static Pool? PoolOf(SceneObject template)
    {
        if (!Pools.TryGetValue(template, out var pool))
        {
            ForgetStalePools();
            pool = IsParticlesOnly(template) ? new Pool(template) : null;
            Pools[template] = pool;
        }

        return pool;
    }

    // Every level load builds its templates anew: a pool whose copies have all gone with their scene is dropped
    // (and with it the old template), so pools do not pile up level after level. Runs only when a template is new.
    private static void ForgetStalePools()
    {
        _stale ??= new List<SceneObject>();
        _stale.Clear();
        foreach (var (template, pool) in Pools)
        {
            if (pool is not null)
            {
                Prune(pool.Entries);
            }

            if (pool is not { Entries.Count: > 0 })
            {
                _stale.Add(template);
            }
        }

        foreach (var template in _stale)
        {
            Pools.Remove(template);
        }

        _stale.Clear();
    }

    // A copy of anything else (scripts, renderers, colliders) could carry state a restart would not reset.
    private static bool IsParticlesOnly(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ParticleSystem)
            {
                return false;
            }
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (!IsParticlesOnly(children[i].SceneObject))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The copies of one template, and the template's systems in the order each copy lists its own.</summary>
    private sealed class Pool
    {
        private readonly ParticleSystem[] _templateSystems;

        public Pool(SceneObject template) => _templateSystems = template.GetComponentsInChildren<ParticleSystem>(includeInactive: true).ToArray();

        public List<Entry> Entries { get; } = new(MaxPerTemplate);

        /// <summary>
        /// Gives a copy the settings its template has now (the game may have tinted the template since the copy was
        /// made); false when the template's tree no longer matches the copy's.
        /// </summary>
        public bool Refresh(Entry entry)
        {
            var systems = entry.Systems;
            if (systems.Length != _templateSystems.Length)
            {
                return false;
            }

            for (var i = 0; i < systems.Length; i++)
            {
                var from = _templateSystems[i];
                var to = systems[i];
                if (from.IsDestroyed)
                {
                    return false;
                }

                CopySettings(from, to);
                to.Enabled = from.Enabled;
                if (to.SceneObject != entry.Root)
                {
                    to.SceneObject.SetActive(from.SceneObject.ActiveSelf);
                    to.Transform.LocalPosition = from.Transform.LocalPosition;
                    to.Transform.LocalRotation = from.Transform.LocalRotation;
                    to.Transform.LocalScale = from.Transform.LocalScale;
                }
            }

            return true;
        }

        // Every setting a clone copies; the pool keeps its copies alive itself, so they never destroy themselves.
        private static void CopySettings(ParticleSystem from, ParticleSystem to)
        {
            to.Duration = from.Duration;
            to.Loop = from.Loop;
            to.PlayOnActivate = from.PlayOnActivate;
            to.EmissionRate = from.EmissionRate;
            to.Bursts.Clear();
            to.Bursts.AddRange(from.Bursts);
            to.MaxParticles = from.MaxParticles;
            to.StartLifetimeMin = from.StartLifetimeMin;
            to.StartLifetimeMax = from.StartLifetimeMax;
            to.StartSpeedMin = from.StartSpeedMin;
            to.StartSpeedMax = from.StartSpeedMax;
            to.StartSizeMin = from.StartSizeMin;
            to.StartSizeMax = from.StartSizeMax;
            to.StartColor = from.StartColor;
            to.StartColorChoices = CopyOf(from.StartColorChoices, to.StartColorChoices);
            to.GravityModifier = from.GravityModifier;
            to.Drag = from.Drag;
            to.ShapeRadius = from.ShapeRadius;
            to.StartVelocityBias = from.StartVelocityBias;
            to.EndSizeFactor = from.EndSizeFactor;
            to.FadeOut = from.FadeOut;
            to.Look = from.Look;
            to.Space = from.Space;
        }

        // Into the copy's own array when it fits, so a reuse makes nothing new.
        private static Color[]? CopyOf(Color[]? from, Color[]? into)
        {
            if (from is null)
            {
                return null;
            }

            if (into is null || into.Length != from.Length || ReferenceEquals(into, from))
            {
                return (Color[])from.Clone();
            }

            Array.Copy(from, into, from.Length);
            return into;
        }
    }

    private sealed class Entry
    {
        public Entry(SceneObject root, ParticleSystem[] systems)
        {
            Root = root;
            Systems = systems;
        }

        public SceneObject Root { get; }

        public ParticleSystem[] Systems { get; }

        public bool IsFinished
        {
            get
            {
                foreach (var system in Systems)
                {
                    if (system.IsAlive)
                    {
                        return false;
                    }
                }

                return true;
            }
        }
    }
}

/// <summary>A part of a pooled object that keeps state of its own: told when its object is parked and when it is used again.</summary>
public interface IReusable
{
    /// <summary>The object has done its work and waits, inactive, to be used again.</summary>
    void Park();

    /// <summary>The object is about to be used again; put back what a fresh copy would start with.</summary>
    void Reuse();
}
