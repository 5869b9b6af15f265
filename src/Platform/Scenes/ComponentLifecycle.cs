using Platform.Logging;

namespace Platform.Scenes;

/// <summary>
/// Calls the moments of components and keeps the per-moment lists. Lists are walked by index over a snapshot
/// of their length, so components added during a walk join on the next one, and are compacted in place while
/// walked, so nothing on the frame path allocates.
/// </summary>
internal sealed class ComponentLifecycle
{
    private readonly Engine _engine;
    private readonly List<Component> _frame = new();
    private readonly List<Component> _afterFrame = new();
    private readonly List<Component> _physics = new();
    private readonly List<Component> _startQueue = new();

    // Object lists for tree walks, reused; a stack because moments inside a walk may start another walk.
    private readonly Stack<List<SceneObject>> _listPool = new();

    private readonly List<IActiveComponentSet> _activeSets = new();

    public ComponentLifecycle(Engine engine) => _engine = engine;

    public int LiveFrameReceivers => _frame.Count;

    /// <summary>The set of activated components of type T, made on first use from the components activated by then.</summary>
    public ActiveComponentSet<T> ActiveSet<T>(IReadOnlyList<Scene> loaded) where T : class
    {
        foreach (var existing in _activeSets)
        {
            if (existing is ActiveComponentSet<T> found)
            {
                return found;
            }
        }

        var set = new ActiveComponentSet<T>();
        IActiveComponentSet tracker = set;
        var objects = RentList();
        foreach (var scene in loaded)
        {
            foreach (var root in scene.RootList)
            {
                CollectAll(root, objects);
            }
        }

        foreach (var obj in objects)
        {
            foreach (var component in obj.ComponentList)
            {
                if (component.IsActivated && !component.IsDestroyed)
                {
                    tracker.OnActivated(component);
                }
            }
        }

        ReturnList(objects);
        _activeSets.Add(set);
        return set;
    }

    /// <summary>Makes freshly live trees run: every component is created, then every one is activated.</summary>
    public void Awaken(IReadOnlyList<SceneObject> roots)
    {
        var objects = RentList();
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].ActiveInHierarchy)
            {
                CollectActive(roots[i], objects);
            }
        }

        CreateThenActivate(objects);
        ReturnList(objects);
    }

    /// <summary>Makes one freshly live tree run (a clone or a new object).</summary>
    public void Awaken(SceneObject root)
    {
        if (!root.ActiveInHierarchy)
        {
            return;
        }

        var objects = RentList();
        CollectActive(root, objects);
        CreateThenActivate(objects);
        ReturnList(objects);
    }

    private void CreateThenActivate(List<SceneObject> objects)
    {
        // Every component of the tree is created before any is activated. A moment may deactivate or destroy
        // another object of the tree; those are skipped from then on.
        foreach (var obj in objects)
        {
            if (obj.ActiveInHierarchy)
            {
                CreateAll(obj);
            }
        }

        foreach (var obj in objects)
        {
            ActivateAll(obj);
        }
    }

    private List<SceneObject> RentList() => _listPool.Count > 0 ? _listPool.Pop() : new List<SceneObject>();

    private void ReturnList(List<SceneObject> list)
    {
        list.Clear();
        _listPool.Push(list);
    }

    public void OnComponentAdded(Component component)
    {
        if (!component.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        Create(component);
        if (component.Enabled && !component.IsDestroyed)
        {
            Activate(component);
        }
    }

    public void OnComponentEnabledChanged(Component component)
    {
        if (component.IsDestroyed || component.SceneObject.IsBeingDestroyed || !component.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        if (component.Enabled)
        {
            Create(component);
            Activate(component);
        }
        else
        {
            Deactivate(component);
        }
    }

    public void OnHierarchyActivityChanged(SceneObject root, bool isActive)
    {
        var objects = RentList();
        CollectActiveSelf(root, objects);
        if (isActive)
        {
            CreateThenActivate(objects);
        }
        else
        {
            foreach (var obj in objects)
            {
                DeactivateAll(obj);
                StopRoutines(obj);
            }
        }

        ReturnList(objects);
    }

    /// <summary>Destroys a tree at once: deactivation, then OnDestroy, then it leaves the hierarchy.</summary>
    public void DestroyNow(SceneObject root)
    {
        // A destroy moment that destroys its own tree again must not run the moments twice.
        if (root.IsDestroyed || root.IsBeingDestroyed)
        {
            return;
        }

        var objects = RentList();
        CollectAll(root, objects);
        foreach (var obj in objects)
        {
            obj.IsBeingDestroyed = true;
        }

        foreach (var obj in objects)
        {
            if (obj.ActiveInHierarchy)
            {
                DeactivateAll(obj);
            }

            StopRoutines(obj);
        }

        foreach (var obj in objects)
        {
            // Index walk: a destroy moment may add a component to its own object.
            var components = obj.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                DestroyComponentCore(components[i]);
            }
        }

        foreach (var obj in objects)
        {
            obj.IsDestroyed = true;
        }

        ReturnList(objects);
        root.Transform.AttachTo(null, keepWorld: true);
        _engine.Scenes.OnObjectDestroyed(root);
    }

    public void DestroyComponentNow(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        Deactivate(component);
        component.StopAllRoutines();
        DestroyComponentCore(component);
        component.SceneObject.RemoveComponentEntry(component);
    }

    public void RunPhysicsStep() => Walk(_physics, static c => c.OnPhysicsStep(), nameof(Component.OnPhysicsStep), requireStarted: true);

    public void RunFrame() => Walk(_frame, static c => c.OnFrame(), nameof(Component.OnFrame), requireStarted: true);

    public void RunAfterFrame() => Walk(_afterFrame, static c => c.OnAfterFrame(), nameof(Component.OnAfterFrame), requireStarted: true);

    /// <summary>Runs before-first-frame calls, including for components queued while this runs.</summary>
    public void RunStarts()
    {
        // Every entry leaves the queue here: a component that is inactive by now is queued again by its next
        // activation, so parked objects (pools, hidden menus) cost nothing frame after frame.
        var i = 0;
        try
        {
            for (; i < _startQueue.Count; i++)
            {
                var component = _startQueue[i];
                component.IsStartQueued = false;
                if (component.IsDestroyed || component.HasStarted || !component.IsActiveAndEnabled)
                {
                    continue;
                }

                component.HasStarted = true;
                if (ComponentTypeInfo.Of(component.GetType()).HasFirstFrame)
                {
                    Invoke(component, static c => c.OnFirstFrame(), nameof(Component.OnFirstFrame));
                }
            }
        }
        finally
        {
            // Normally everything was handled; after an escaping exception the rest keeps its turn.
            _startQueue.RemoveRange(0, Math.Min(i + 1, _startQueue.Count));
        }
    }

    private void Walk(List<Component> list, Action<Component> moment, string name, bool requireStarted)
    {
        var count = list.Count;
        var write = 0;
        var next = 0;
        try
        {
            while (next < count)
            {
                var component = list[next++];
                if (!component.IsActivated || component.IsDestroyed)
                {
                    ClearFlag(list, component);
                    continue;
                }

                list[write++] = component;
                if (requireStarted && !component.HasStarted)
                {
                    continue;
                }

                Invoke(component, moment, name);
            }
        }
        finally
        {
            // Entries not walked (components appended during the walk, or the rest after an exception that
            // escaped) keep their order behind the survivors.
            var rest = list.Count - next;
            for (var i = 0; i < rest; i++)
            {
                list[write + i] = list[next + i];
            }

            list.RemoveRange(write + rest, list.Count - write - rest);
        }
    }

    private void ClearFlag(List<Component> list, Component component)
    {
        if (list == _frame)
        {
            component.InFrameList = false;
        }
        else if (list == _afterFrame)
        {
            component.InAfterFrameList = false;
        }
        else
        {
            component.InPhysicsList = false;
        }
    }

    internal void Invoke(Component component, Action<Component> moment, string name)
    {
        if (_engine.Options.RethrowComponentExceptions)
        {
            moment(component);
            return;
        }

        try
        {
            moment(component);
        }
        catch (Exception ex)
        {
            _engine.Log.Error($"{component.GetType().Name}.{name} on '{component.SceneObject.Name}' failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
        }
    }

    private void Create(Component component)
    {
        if (component.IsCreated || component.IsDestroyed)
        {
            return;
        }

        component.IsCreated = true;
        Invoke(component, static c => c.OnCreate(), nameof(Component.OnCreate));
    }

    private void Activate(Component component)
    {
        if (component.IsActivated || component.IsDestroyed || !component.IsCreated || !component.Enabled)
        {
            return;
        }

        if (!component.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        component.IsActivated = true;
        for (var i = 0; i < _activeSets.Count; i++)
        {
            _activeSets[i].OnActivated(component);
        }

        var info = ComponentTypeInfo.Of(component.GetType());
        if (info.HasFrame && !component.InFrameList)
        {
            component.InFrameList = true;
            _frame.Add(component);
        }

        if (info.HasAfterFrame && !component.InAfterFrameList)
        {
            component.InAfterFrameList = true;
            _afterFrame.Add(component);
        }

        if (info.HasPhysicsStep && !component.InPhysicsList)
        {
            component.InPhysicsList = true;
            _physics.Add(component);
        }

        if (!component.HasStarted && !component.IsStartQueued)
        {
            component.IsStartQueued = true;
            _startQueue.Add(component);
        }

        Invoke(component, static c => c.OnActivate(), nameof(Component.OnActivate));
    }

    private void Deactivate(Component component)
    {
        if (!component.IsActivated)
        {
            return;
        }

        component.IsActivated = false;
        for (var i = 0; i < _activeSets.Count; i++)
        {
            _activeSets[i].OnDeactivated(component);
        }

        Invoke(component, static c => c.OnDeactivate(), nameof(Component.OnDeactivate));
    }

    private void DestroyComponentCore(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        if (component.IsCreated)
        {
            Invoke(component, static c => c.OnDestroy(), nameof(Component.OnDestroy));
        }

        component.IsDestroyed = true;
        if (component.IsActivated)
        {
            component.IsActivated = false;
            for (var i = 0; i < _activeSets.Count; i++)
            {
                _activeSets[i].OnDeactivated(component);
            }
        }
    }

    private void CreateAll(SceneObject obj)
    {
        // Index walk: a moment may add components to the same object.
        for (var i = 0; i < obj.Components.Count; i++)
        {
            Create(obj.Components[i]);
        }
    }

    private void ActivateAll(SceneObject obj)
    {
        for (var i = 0; i < obj.Components.Count; i++)
        {
            if (!obj.ActiveInHierarchy)
            {
                return;
            }

            Activate(obj.Components[i]);
        }
    }

    private void DeactivateAll(SceneObject obj)
    {
        for (var i = 0; i < obj.Components.Count; i++)
        {
            Deactivate(obj.Components[i]);
        }
    }

    private void StopRoutines(SceneObject obj)
    {
        foreach (var component in obj.ComponentList)
        {
            if (component.Routines is { Count: > 0 })
            {
                _engine.Routines.StopAll(component);
            }
        }
    }

    private static void CollectActive(SceneObject obj, List<SceneObject> into)
    {
        if (!obj.ActiveSelf)
        {
            return;
        }

        into.Add(obj);
        foreach (var child in obj.Transform.ChildList)
        {
            CollectActive(child.SceneObject, into);
        }
    }

    // The root changed state; below it only objects that are themselves active follow.
    private static void CollectActiveSelf(SceneObject root, List<SceneObject> into)
    {
        into.Add(root);
        foreach (var child in root.Transform.ChildList)
        {
            CollectActive(child.SceneObject, into);
        }
    }

    private static void CollectAll(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        foreach (var child in obj.Transform.ChildList)
        {
            CollectAll(child.SceneObject, into);
        }
    }
}
