using System.Numerics;

namespace Platform.Scenes;

/// <summary>
/// The build list, the loaded scenes, load requests (carried out at the start of the next frame),
/// cloning and finding objects.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly List<SceneDefinition> _build = new();
    private readonly List<Scene> _loaded = new();
    private readonly List<(SceneHandle Handle, bool Single)> _pending = new();
    private readonly List<(SceneHandle Handle, bool Single)> _processing = new();
    private readonly Cloner _cloner = new();

    internal SceneManager(Engine engine) => _engine = engine;

    /// <summary>Number of scenes in the build, the base scene included.</summary>
    public int SceneCountInBuild => _build.Count;

    public IReadOnlyList<Scene> Loaded => _loaded;

    /// <summary>The scene that new top-level objects go into: the one loaded last in single mode.</summary>
    public Scene? ActiveScene { get; private set; }

    /// <summary>A copy of the build list, to put back with <see cref="SetBuildList"/> after another has been in use.</summary>
    public IReadOnlyList<SceneDefinition> BuildList => _build.ToArray();

    public void SetBuildList(IEnumerable<SceneDefinition> scenes)
    {
        _build.Clear();
        _build.AddRange(scenes);
    }

    public string GetBuildName(int buildIndex) => _build[buildIndex].Name;

    public int BuildIndexOf(string name) => _build.FindIndex(s => s.Name == name);

    /// <summary>Requests a single-mode load: every loaded scene is destroyed first.</summary>
    public SceneHandle LoadSingle(int buildIndex) => Request(buildIndex, single: true);

    public SceneHandle LoadSingle(string name) => Request(BuildIndexOf(name), single: true, name);

    /// <summary>Requests an additive load by name; the handle reports loaded once the scene exists.</summary>
    public SceneHandle LoadAdditive(string name) => Request(BuildIndexOf(name), single: false, name);

    public SceneHandle LoadAdditive(int buildIndex) => Request(buildIndex, single: false);

    /// <summary>Carries out a load at once; for hosts starting the first scene and for tests.</summary>
    public SceneHandle LoadNow(int buildIndex, bool single = true)
    {
        var handle = Request(buildIndex, single);
        ProcessPendingLoads();
        return handle;
    }

    private SceneHandle Request(int buildIndex, bool single, string? name = null)
    {
        if (buildIndex < 0 || buildIndex >= _build.Count)
        {
            var handle = new SceneHandle(name ?? $"#{buildIndex}", -1) { Failure = $"Scene '{name ?? buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture)}' is not in the build." };
            _engine.Log.Error(handle.Failure);
            return handle;
        }

        var request = new SceneHandle(_build[buildIndex].Name, buildIndex);
        _pending.Add((request, single));
        return request;
    }

    internal bool HasPendingLoads => _pending.Count > 0;

    internal void ProcessPendingLoads()
    {
        // A load may request another load from a creation moment; those wait for the next frame.
        if (_pending.Count == 0)
        {
            return;
        }

        // A load carried out at once from inside a load (LoadNow in a moment) gets a list of its own.
        var batch = _processing.Count == 0 ? _processing : new List<(SceneHandle Handle, bool Single)>();
        batch.AddRange(_pending);
        _pending.Clear();
        try
        {
            for (var i = 0; i < batch.Count; i++)
            {
                Load(batch[i].Handle, batch[i].Single);
            }
        }
        finally
        {
            batch.Clear();
        }
    }

    private void UnloadAll()
    {
        foreach (var scene in _loaded)
        {
            scene.IsLoaded = false;
        }

        // Deactivation and destroy moments may make new objects (a puff, a sound); they go with the rest,
        // so nothing of the old scenes outlives a single-mode load. Rounds are bounded against a moment
        // that spawns an object from every destroy.
        var roots = new List<SceneObject>();
        for (var round = 0; round < 8; round++)
        {
            roots.Clear();
            foreach (var scene in _loaded)
            {
                roots.AddRange(scene.Roots);
            }

            if (roots.Count == 0)
            {
                break;
            }

            foreach (var root in roots)
            {
                root.SetActive(false);
            }

            foreach (var root in roots)
            {
                _engine.Lifecycle.DestroyNow(root);
            }
        }

        _loaded.Clear();
        ActiveScene = null;
        _engine.OnScenesUnloaded();
    }

    /// <summary>
    /// Builds the scene of the oldest pending load now, as templates (no moments run, nothing is made live), so the
    /// frame that carries the load out only makes it live; the effects its objects refer to are copied once and
    /// dropped, so the copies its waking makes find their copying's first use paid (<see cref="Cloner.Rehearse"/>). For a host that has time before its first frame (the
    /// window opening) and would rather not spend the first frame on building; the objects are made on the calling
    /// thread, which must have this engine as its current one and nothing else running on it.
    /// </summary>
    public void BuildPendingAhead()
    {
        if (_pending.Count > 0 && _pending[0].Handle.BuiltAhead is null)
        {
            var builder = Build(_pending[0].Handle);
            _pending[0].Handle.BuiltAhead = builder;
            if (builder.Failure is null)
            {
                // The scene's first effects are copied while it wakes: their copying's first use is paid here.
                _cloner.Rehearse(builder.Roots);
            }
        }
    }

    // The scene built as templates; a build that threw is refused (its failure set) unless exceptions are rethrown.
    private SceneBuilder Build(SceneHandle handle)
    {
        var definition = _build[handle.BuildIndex];
        var builder = new SceneBuilder(_engine, definition.Name);
        try
        {
            definition.Build(builder);
        }
        catch (Exception ex) when (!_engine.Options.RethrowComponentExceptions)
        {
            builder.Fail($"{ex.GetType().Name}: {ex.Message}");
        }

        return builder;
    }

    private void Load(SceneHandle handle, bool single)
    {
        var definition = _build[handle.BuildIndex];

        // The new scene is built (as templates, no moments) before anything is unloaded: a scene that cannot be
        // built leaves the loaded scenes as they were.
        var builder = handle.BuiltAhead ?? Build(handle);
        handle.BuiltAhead = null;
        if (builder.Failure is not null)
        {
            handle.Failure = $"Scene '{definition.Name}' could not be loaded: {builder.Failure}";
            _engine.Log.Error(handle.Failure);
            return;
        }

        if (single)
        {
            UnloadAll();
        }

        var scene = new Scene(definition.Name, handle.BuildIndex);
        _loaded.Add(scene);
        if (single || ActiveScene is null)
        {
            ActiveScene = scene;
        }

        foreach (var root in builder.Roots)
        {
            MakeLive(root, scene);
            scene.AddRoot(root);
        }

        scene.IsLoaded = true;
        handle.Scene = scene;
        _engine.Lifecycle.Awaken(builder.Roots);
    }

    /// <summary>Clones <paramref name="original"/> as a top-level object at its own local pose.</summary>
    public SceneObject Instantiate(SceneObject original) => Instantiate(original, parent: null);

    /// <summary>Clones <paramref name="original"/> under <paramref name="parent"/>, placed by its local coordinates.</summary>
    public SceneObject Instantiate(SceneObject original, SceneObject? parent)
    {
        var clone = _cloner.Clone(original);
        Place(clone, parent);
        return clone;
    }

    /// <summary>
    /// Clones <paramref name="original"/> at a world position and rotation, optionally as a child; its local scale is
    /// the original's, so under a scaled parent it grows with the parent like any child.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        var clone = _cloner.Clone(original);
        clone.Transform.LocalPosition = position;
        clone.Transform.LocalRotation = rotation;
        if (parent is not null && parent.IsAlive())
        {
            var scale = clone.Transform.LocalScale;
            clone.Transform.AttachTo(parent.Transform, keepWorld: true);
            clone.Transform.LocalScale = scale;
        }

        Place(clone, parent is not null && parent.IsAlive() ? parent : null, alreadyAttached: true);
        return clone;
    }

    /// <summary>Creates an empty live object, top-level in the active scene or under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(name);
        Place(obj, parent);
        return obj;
    }

    private void Place(SceneObject clone, SceneObject? parent, bool alreadyAttached = false)
    {
        // A parent that is gone, or whose destroy moments are running, cannot take the object: it goes top-level.
        if (parent is not null && (!parent.IsAlive() || parent.IsBeingDestroyed || parent.IsTemplate))
        {
            if (alreadyAttached)
            {
                clone.Transform.AttachTo(null, keepWorld: true);
            }

            parent = null;
        }

        if (!alreadyAttached && parent is not null)
        {
            clone.Transform.AttachTo(parent.Transform, keepWorld: false);
        }

        var scene = parent?.Scene ?? ActiveScene ?? CreateRuntimeScene();
        MakeLive(clone, scene);
        if (parent is null)
        {
            scene.AddRoot(clone);
        }

        _engine.Lifecycle.Awaken(clone);
    }

    // Objects made before any scene is loaded (tests, tools) go into an unnamed scene outside the build.
    private Scene CreateRuntimeScene()
    {
        var scene = new Scene("Runtime", -1) { IsLoaded = true };
        _loaded.Add(scene);
        ActiveScene = scene;
        return scene;
    }

    internal void AdoptNew(SceneObject child, SceneObject parent) => Place(child, parent);

    internal void AdoptAttached(SceneObject template, SceneObject parent) => Place(template, parent, alreadyAttached: true);

    private void MakeLive(SceneObject obj, Scene scene)
    {
        obj.Engine = _engine;
        obj.Scene = scene;
        foreach (var child in obj.Transform.ChildList)
        {
            MakeLive(child.SceneObject, scene);
        }
    }

    internal void OnParentChanged(SceneObject obj, SceneObject? parent)
    {
        var oldScene = obj.Scene;
        oldScene?.RemoveRoot(obj);
        if (parent is null)
        {
            (oldScene ?? ActiveScene)?.AddRoot(obj);
        }
        else if (parent.Scene != oldScene && parent.Scene is not null)
        {
            MakeLive(obj, parent.Scene);
        }
    }

    internal void OnObjectDestroyed(SceneObject root) => root.Scene?.RemoveRoot(root);

    /// <summary>The first active object with this exact name, in load order.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var scene in _loaded)
        {
            foreach (var root in scene.RootList)
            {
                var found = FindIn(root, name, byTag: false);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var scene in _loaded)
        {
            foreach (var root in scene.RootList)
            {
                var found = FindIn(root, tag, byTag: true);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>Every object with this tag, active or not.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        foreach (var scene in _loaded)
        {
            foreach (var root in scene.RootList)
            {
                CollectTagged(root, tag, results);
            }
        }
    }

    /// <summary>The first active, enabled component of type T among the loaded scenes.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var scene in _loaded)
        {
            foreach (var root in scene.RootList)
            {
                var found = root.GetComponentInChildren<T>();
                if (found is Component { IsActiveAndEnabled: true })
                {
                    return found;
                }

                if (found is not null)
                {
                    var all = new List<T>();
                    root.GetComponentsInChildren(all);
                    foreach (var candidate in all)
                    {
                        if (candidate is Component { IsActiveAndEnabled: true })
                        {
                            return candidate;
                        }
                    }
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Every activated component of type T (on an active object, enabled, not destroyed), kept up to date by the
    /// engine from the first call on: for code that looks at all of them often, instead of <see cref="FindAll{T}"/>.
    /// </summary>
    public ActiveComponentSet<T> Active<T>() where T : class => _engine.Lifecycle.ActiveSet<T>(_loaded);

    /// <summary>Every component of type T among the loaded scenes, active ones only unless asked.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var scene in _loaded)
        {
            foreach (var root in scene.RootList)
            {
                root.GetComponentsInChildren(results, includeInactive);
            }
        }
    }

    /// <summary>Counts live objects across loaded scenes (a leak check for long runs).</summary>
    public int CountLiveObjects()
    {
        var count = 0;
        foreach (var scene in _loaded)
        {
            foreach (var root in scene.RootList)
            {
                count += CountTree(root);
            }
        }

        return count;
    }

    private static int CountTree(SceneObject obj)
    {
        var count = 1;
        foreach (var child in obj.Transform.ChildList)
        {
            count += CountTree(child.SceneObject);
        }

        return count;
    }

    // Name or tag rather than a predicate: finds are called from game code often enough to keep them free of closures.
    private static SceneObject? FindIn(SceneObject obj, string value, bool byTag)
    {
        if (!obj.ActiveSelf)
        {
            return null;
        }

        if ((byTag ? obj.Tag : obj.Name) == value)
        {
            return obj;
        }

        foreach (var child in obj.Transform.ChildList)
        {
            var found = FindIn(child.SceneObject, value, byTag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static void CollectTagged(SceneObject obj, string tag, List<SceneObject> results)
    {
        if (obj.Tag == tag)
        {
            results.Add(obj);
        }

        foreach (var child in obj.Transform.ChildList)
        {
            CollectTagged(child.SceneObject, tag, results);
        }
    }
}
