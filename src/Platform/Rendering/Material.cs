using Platform.Mathematics;

namespace Platform.Rendering;

/// <summary>How a material is drawn.</summary>
public enum MaterialKind
{
    /// <summary>A lit surface (Lambert with soft ambient and fog).</summary>
    Lit,

    /// <summary>A sky: a vertical gradient from <see cref="Material.SkyTopColor"/> to <see cref="Material.SkyBottomColor"/> behind everything.</summary>
    SkyGradient,
}

/// <summary>
/// A surface look: a main colour and named colour properties ("_HColor", "_BaseColor"), an alpha with a
/// transparent flag (transparent materials are drawn after opaque ones, back to front), and the sky gradient use.
/// </summary>
public sealed class Material
{
    public const string SkyTopProperty = "_SkyTop";
    public const string SkyBottomProperty = "_SkyBottom";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private Color _mainColor;
    private bool _transparent;

    public Material(string name, Color mainColor)
    {
        Name = name;
        _mainColor = mainColor;
    }

    /// <summary>A copy with the same name, colours and properties.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        _mainColor = source._mainColor;
        _transparent = source._transparent;
        Kind = source.Kind;
        foreach (var (key, value) in source._colors)
        {
            _colors[key] = value;
        }
    }

    /// <summary>A sky material drawn as a vertical gradient.</summary>
    public static Material Sky(string name, Color top, Color bottom)
    {
        var sky = new Material(name, bottom) { Kind = MaterialKind.SkyGradient };
        sky.SetColor(SkyTopProperty, top);
        sky.SetColor(SkyBottomProperty, bottom);
        return sky;
    }

    public string Name { get; set; }

    public MaterialKind Kind { get; set; }

    public Color MainColor
    {
        get => _mainColor;
        set
        {
            _mainColor = value;
            Version++;
        }
    }

    /// <summary>The main colour's alpha.</summary>
    public float Alpha
    {
        get => _mainColor.A;
        set => MainColor = _mainColor.WithAlpha(value);
    }

    /// <summary>Blended over what is behind it; drawn after the opaque surfaces, back to front.</summary>
    public bool Transparent
    {
        get => _transparent;
        set
        {
            _transparent = value;
            Version++;
        }
    }

    /// <summary>True when drawing must blend: the transparent flag is set or the alpha is below 1.</summary>
    public bool IsBlended => _transparent || _mainColor.A < 0.999f;

    public Color SkyTopColor
    {
        get => GetColor(SkyTopProperty);
        set => SetColor(SkyTopProperty, value);
    }

    public Color SkyBottomColor
    {
        get => GetColor(SkyBottomProperty);
        set => SetColor(SkyBottomProperty, value);
    }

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
