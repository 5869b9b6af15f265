namespace Platform.Scenes;

/// <summary>A loaded scene: its name, its build index and its root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    public int BuildIndex { get; }

    /// <summary>True once every object of the scene exists; false again after the scene is unloaded.</summary>
    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    internal List<SceneObject> RootList => _roots;

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj))
        {
            _roots.Add(obj);
        }
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    public override string ToString() => $"Scene({Name}, #{BuildIndex})";
}

/// <summary>
/// What a scene load request gives back. The empty handle has build index −1. <see cref="IsLoaded"/> turns true
/// in the frame that carries out the load, once every object of the scene exists.
/// </summary>
public sealed class SceneHandle
{
    public static readonly SceneHandle Empty = new(string.Empty, -1);

    internal SceneHandle(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    public int BuildIndex { get; }

    public bool IsValid => BuildIndex >= 0;

    public Scene? Scene { get; internal set; }

    public bool IsLoaded => Scene is { IsLoaded: true };

    /// <summary>Set when the load could not be carried out (for example a level file that was refused).</summary>
    public string? Failure { get; internal set; }

    /// <summary>The scene's objects when they were built before the load was carried out.</summary>
    internal SceneBuilder? BuiltAhead { get; set; }
}

/// <summary>One entry of the build list: a scene's name and the code that fills it.</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Action<SceneBuilder> build)
    {
        Name = name;
        Build = build;
    }

    public string Name { get; }

    public Action<SceneBuilder> Build { get; }
}

/// <summary>
/// Collects the root objects of a scene being loaded. Objects are configured as templates (no moments run);
/// the engine makes them live together once the build has finished.
/// </summary>
public sealed class SceneBuilder
{
    private readonly List<SceneObject> _roots = new();

    internal SceneBuilder(Engine engine, string sceneName)
    {
        Engine = engine;
        SceneName = sceneName;
    }

    public Engine Engine { get; }

    public string SceneName { get; }

    internal IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Adds a root object (and its children) to the scene.</summary>
    public SceneObject Add(SceneObject root)
    {
        if (!root.IsTemplate)
        {
            throw new InvalidOperationException($"'{root.Name}' is already live; scene builders take new objects.");
        }

        _roots.Add(root);
        return root;
    }

    /// <summary>Creates a new root object in the scene.</summary>
    public SceneObject Create(string name) => Add(new SceneObject(name));

    /// <summary>Refuses the scene: nothing of it is made live, and the handle reports the failure.</summary>
    public void Fail(string message) => Failure = message;

    internal string? Failure { get; private set; }
}
