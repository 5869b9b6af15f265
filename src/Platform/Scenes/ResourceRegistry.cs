namespace Platform.Scenes;

/// <summary>Templates registered under a path ("Characters/PropMan_6", "Rocks/RockSegment").</summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<SceneObject>> _unbuilt = new(StringComparer.Ordinal);
    private readonly Queue<string> _buildOrder = new();
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);

    public void Register(string path, SceneObject template)
    {
        _unbuilt.Remove(path);
        _templates[path] = Checked(template);
    }

    /// <summary>
    /// Registers a template that is built when first loaded, or by <see cref="BuildNextUnbuilt"/>: start-up then pays
    /// for no model its first frames do not show.
    /// </summary>
    public void Register(string path, Func<SceneObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        _templates.Remove(path);
        if (_unbuilt.TryAdd(path, build))
        {
            _buildOrder.Enqueue(path);
        }
        else
        {
            _unbuilt[path] = build;
        }
    }

    /// <summary>The template at <paramref name="path"/>, or null when nothing is registered there.</summary>
    public SceneObject? Load(string path)
    {
        if (_templates.TryGetValue(path, out var template))
        {
            return template;
        }

        return _unbuilt.ContainsKey(path) ? Build(path) : null;
    }

    public bool Contains(string path) => _templates.ContainsKey(path) || _unbuilt.ContainsKey(path);

    public IEnumerable<string> Paths => _templates.Keys.Concat(_unbuilt.Keys);

    public bool HasUnbuilt => _unbuilt.Count > 0;

    /// <summary>Builds the earliest registered template not built yet, so idle frames can spread the work; false when none is left.</summary>
    public bool BuildNextUnbuilt()
    {
        while (_buildOrder.TryDequeue(out var path))
        {
            if (_unbuilt.ContainsKey(path))
            {
                Build(path);
                return true;
            }
        }

        return false;
    }

    /// <summary>Registers a non-object asset (a clip, a material) under a path.</summary>
    public void RegisterAsset(string path, object asset) => _assets[path] = asset;

    public T? LoadAsset<T>(string path) where T : class => _assets.GetValueOrDefault(path) as T;

    private SceneObject Build(string path)
    {
        var template = Checked(_unbuilt[path]());
        _unbuilt.Remove(path);
        _templates[path] = template;
        return template;
    }

    private static SceneObject Checked(SceneObject template) => template.IsTemplate
        ? template
        : throw new ArgumentException("Only templates can be registered as resources.", nameof(template));
}
