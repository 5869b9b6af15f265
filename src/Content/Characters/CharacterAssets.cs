using Platform.Rendering;

namespace Content.Characters;

/// <summary>
/// Meshes and materials of the characters, built once per process and shared by every model and clone. Treat the
/// cached meshes as read-only; the materials are frozen: a renderer that needs its own colour takes a copy
/// (<see cref="MeshRenderer.Material"/>).
/// </summary>
public static class CharacterAssets
{
    private static readonly Dictionary<string, Mesh> MeshCache = new(StringComparer.Ordinal);
    private static readonly Dictionary<Color, Material> MaterialCache = new();
    private static readonly object Gate = new();

    /// <summary>The mesh cached under <paramref name="key"/>, built by <paramref name="build"/> the first time.</summary>
    public static Mesh Mesh(string key, Func<Mesh> build)
    {
        lock (Gate)
        {
            if (!MeshCache.TryGetValue(key, out var mesh))
            {
                mesh = build();
                mesh.Name = key;
                MeshCache.Add(key, mesh);
            }

            return mesh;
        }
    }

    /// <summary>One shared lit material per colour.</summary>
    public static Material Material(Color color)
    {
        lock (Gate)
        {
            if (!MaterialCache.TryGetValue(color, out var material))
            {
                material = new Material("Character " + Hex(color), color).Freeze();
                MaterialCache.Add(color, material);
            }

            return material;
        }
    }

    internal static int CachedMeshCount
    {
        get
        {
            lock (Gate)
            {
                return MeshCache.Count;
            }
        }
    }

    private static string Hex(Color c) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"#{ToByte(c.R):X2}{ToByte(c.G):X2}{ToByte(c.B):X2}");

    private static int ToByte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
