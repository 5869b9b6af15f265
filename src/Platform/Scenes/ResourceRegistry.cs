namespace Platform.Scenes;

/// <summary>Templates registered under a path ("Characters/PropMan_6", "Rocks/RockSegment").</summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);

    public void Register(string path, SceneObject template)
    {
        if (!template.IsTemplate)
        {
            throw new ArgumentException("Only templates can be registered as resources.", nameof(template));
        }

        _templates[path] = template;
    }

    /// <summary>The template at <paramref name="path"/>, or null when nothing is registered there.</summary>
    public SceneObject? Load(string path) => _templates.GetValueOrDefault(path);

    public bool Contains(string path) => _templates.ContainsKey(path);

    public IEnumerable<string> Paths => _templates.Keys;

    /// <summary>Registers a non-object asset (a clip, a material) under a path.</summary>
    public void RegisterAsset(string path, object asset) => _assets[path] = asset;

    public T? LoadAsset<T>(string path) where T : class => _assets.GetValueOrDefault(path) as T;
}
