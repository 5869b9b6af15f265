using Platform.Mathematics;

namespace Platform.Rendering;

/// <summary>A surface look: a main colour and named colour properties ("_HColor", "_BaseColor").</summary>
public sealed class Material
{
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public Material(string name, Color mainColor)
    {
        Name = name;
        MainColor = mainColor;
    }

    /// <summary>A copy with the same name, colours and properties.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        MainColor = source.MainColor;
        foreach (var (key, value) in source._colors)
        {
            _colors[key] = value;
        }
    }

    public string Name { get; set; }

    public Color MainColor { get; set; }

    /// <summary>Bumped on every change so drawing caches know when to refresh.</summary>
    public int Version { get; private set; }

    public void SetColor(string property, Color color)
    {
        _colors[property] = color;
        Version++;
    }

    public Color GetColor(string property) => _colors.TryGetValue(property, out var c) ? c : MainColor;

    public bool HasColor(string property) => _colors.ContainsKey(property);

    public override string ToString() => $"Material({Name})";
}
