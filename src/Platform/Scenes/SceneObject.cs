using System.Numerics;

namespace Platform.Scenes;

/// <summary>
/// A node of a scene: name, tag, layer, active flag, transform and components.
/// An object is either a template (outside every scene, never receiving moments) or live in a scene of an engine.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    /// <summary>Creates a template object: configure it, then clone it into a scene or hand it to a scene builder.</summary>
    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The engine the object lives in; null for templates.</summary>
    public Engine? Engine { get; internal set; }

    /// <summary>The scene the object belongs to; null for templates.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsTemplate => Engine is null;

    public bool IsDestroyed { get; internal set; }

    /// <summary>A deferred destroy has been requested; the object goes at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Its destroy moments are running: it takes no new children and is not destroyed again.</summary>
    internal bool IsBeingDestroyed { get; set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active, and not destroyed.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed)
            {
                return false;
            }

            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.SceneObject._activeSelf)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    // The list itself, for engine walks without a boxed enumerator.
    internal List<Component> ComponentList => _components;

    public SceneObject? Parent => Transform.Parent?.SceneObject;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        if (Engine is null || IsDestroyed || IsBeingDestroyed)
        {
            _activeSelf = active;
            return;
        }

        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive)
        {
            Engine.Lifecycle.OnHierarchyActivityChanged(this, isActive);
        }
    }

    public void SetParent(SceneObject? parent, bool keepWorld = true)
    {
        if (Engine is not null && parent is not null && parent.Engine is not null && parent.Engine != Engine)
        {
            throw new InvalidOperationException("Cannot parent across engines.");
        }

        if (Engine is not null && parent is not null && parent.Engine is null)
        {
            // A live object inside a template would be copied live into every clone of it.
            throw new InvalidOperationException($"Cannot parent the live object '{Name}' under the template '{parent.Name}'.");
        }

        if (Engine is null && parent?.Engine is { } liveEngine)
        {
            // A template put under a live object joins the scene like a new child.
            Transform.AttachTo(parent.Transform, keepWorld);
            liveEngine.Scenes.AdoptAttached(this, parent);
            return;
        }

        var wasActive = Engine is not null && ActiveInHierarchy;
        Transform.AttachTo(parent?.Transform, keepWorld);
        if (Engine is null)
        {
            return;
        }

        Engine.Scenes.OnParentChanged(this, parent);
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive)
        {
            Engine.Lifecycle.OnHierarchyActivityChanged(this, isActive);
        }
    }

    /// <summary>Adds a component. On a live active object it is created and activated at once.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        }

        var component = (Component)Activator.CreateInstance(type)!;
        Attach(component);
        return component;
    }

    internal void Attach(Component component)
    {
        component.SceneObject = this;
        _components.Add(component);

        // A component added while its object's destroy moments run is destroyed with it, without moments.
        if (Engine is not null && !IsDestroyed && !IsBeingDestroyed)
        {
            Engine.Lifecycle.OnComponentAdded(component);
        }
    }

    internal void RemoveComponentEntry(Component component) => _components.Remove(component);

    /// <summary>The first component of type T on this object.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>The first T on this object or, failing that, on its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first T on this object or its descendants, depth first; inactive descendants only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && Engine is not null && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Transform.ChildList)
        {
            var childObject = child.SceneObject;
            if (!includeInactive && !childObject.ActiveSelf)
            {
                continue;
            }

            var found = childObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every T on this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && Engine is not null && !ActiveInHierarchy)
        {
            return;
        }

        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        GetComponents(results);
        foreach (var child in Transform.ChildList)
        {
            if (includeInactive || child.SceneObject.ActiveSelf)
            {
                child.SceneObject.CollectInChildren(results, includeInactive);
            }
        }
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results;
    }

    /// <summary>Creates a child template or, on a live object, a live child.</summary>
    public SceneObject CreateChild(string name, Vector3 localPosition = default)
    {
        var child = new SceneObject(name);
        child.Transform.LocalPosition = localPosition;
        if (Engine is null)
        {
            child.Transform.AttachTo(Transform, keepWorld: false);
            return child;
        }

        Engine.Scenes.AdoptNew(child, this);
        return child;
    }

    public override string ToString() => $"SceneObject({Name})";

    internal void SetActiveSelfSilently(bool active) => _activeSelf = active;
}

public static class SceneObjectExtensions
{
    /// <summary>True for a live, not yet destroyed object.</summary>
    public static bool IsAlive(this SceneObject? sceneObject) => sceneObject is { IsDestroyed: false };

    /// <summary>True for a component whose object has not been destroyed.</summary>
    public static bool IsAlive(this Component? component) => component is { IsDestroyed: false };
}
