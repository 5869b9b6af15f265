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
/// A material shared by many renderers, levels or engines is frozen (<see cref="Freeze"/>): a write to it throws,
/// so a renderer that needs its own colour takes a copy instead of recolouring everything that shares it.
/// </summary>
public sealed class Material
{
    public const string SkyTopProperty = "_SkyTop";
    public const string SkyBottomProperty = "_SkyBottom";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private string _name;
    private MaterialKind _kind;
    private Color _mainColor;
    private bool _transparent;

    public Material(string name, Color mainColor)
    {
        _name = name;
        _mainColor = mainColor;
    }

    /// <summary>A copy with the same name, colours and properties; never frozen, so it may be changed.</summary>
    public Material(Material source)
    {
        _name = source._name;
        _mainColor = source._mainColor;
        _transparent = source._transparent;
        _kind = source._kind;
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

    /// <summary>True once <see cref="Freeze"/> has made the material read-only.</summary>
    public bool IsFrozen { get; private set; }

    public string Name
    {
        get => _name;
        set
        {
            ThrowIfFrozen();
            _name = value;
        }
    }

    public MaterialKind Kind
    {
        get => _kind;
        set
        {
            ThrowIfFrozen();
            _kind = value;
        }
    }

    public Color MainColor
    {
        get => _mainColor;
        set
        {
            ThrowIfFrozen();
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
            ThrowIfFrozen();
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
        ThrowIfFrozen();
        _colors[property] = color;
        Version++;
    }

    /// <summary>
    /// Makes this material read-only for good, for a look shared by many renderers (process-wide palettes and
    /// caches): every later write throws. Returns the material, for use in an initialiser.
    /// </summary>
    public Material Freeze()
    {
        IsFrozen = true;
        return this;
    }

    public Color GetColor(string property) => _colors.TryGetValue(property, out var c) ? c : MainColor;

    public bool HasColor(string property) => _colors.ContainsKey(property);

    public override string ToString() => $"Material({Name})";

    private void ThrowIfFrozen()
    {
        if (IsFrozen)
        {
            throw new InvalidOperationException(
                $"{this} is shared and frozen: change a copy of it (new Material(shared), or MeshRenderer.Material for a renderer's own).");
        }
    }
}
