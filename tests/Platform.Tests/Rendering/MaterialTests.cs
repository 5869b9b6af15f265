/*
 * Checks that a frozen material rejects changes, and that copies of it, made directly or by a
 * renderer, can be changed without touching the shared one.
 */
using Platform.Mathematics;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class MaterialTests
{
    /// <summary>
    /// These names drive the switch in Write, so a new writable property needs an entry in both
    /// places.
    /// </summary>
    public static TheoryData<string> Writes => new() { "main colour", "alpha", "transparent", "named colour", "sky top", "sky bottom", "name", "kind" };

    private static void Write(Material material, string what)
    {
        switch (what)
        {
            case "main colour": material.MainColor = Color.White; break;
            case "alpha": material.Alpha = 0.5f; break;
            case "transparent": material.Transparent = true; break;
            case "named colour": material.SetColor("_HColor", Color.White); break;
            case "sky top": material.SkyTopColor = Color.White; break;
            case "sky bottom": material.SkyBottomColor = Color.White; break;
            case "name": material.Name = "Renamed"; break;
            // The frozen material in the test already has this kind, so a write is refused even
            // when it would change nothing.
            case "kind": material.Kind = MaterialKind.SkyGradient; break;
            // Assert.Throws wants the exact exception type, so a misspelled name fails the test
            // instead of passing as a refusal.
            default: throw new ArgumentOutOfRangeException(nameof(what), what, "no such write");
        }
    }

    [Theory]
    [MemberData(nameof(Writes))]
    public void A_frozen_material_refuses_every_write_and_a_copy_of_it_takes_it(string what)
    {
        var shared = Material.Sky("Shared", Color.ParseHex("#102030"), Color.ParseHex("#405060")).Freeze();
        var version = shared.Version;

        var error = Assert.Throws<InvalidOperationException>(() => Write(shared, what));
        Assert.Contains("Material(Shared) is shared and frozen", error.Message, StringComparison.Ordinal);
        // A refused write must leave no trace, neither in the version nor in the values checked
        // below.
        Assert.Equal(version, shared.Version);
        Assert.Equal("Shared", shared.Name);
        Assert.Equal(MaterialKind.SkyGradient, shared.Kind);
        Assert.Equal(Color.ParseHex("#405060"), shared.MainColor);
        Assert.False(shared.Transparent);

        var copy = new Material(shared);
        Assert.False(copy.IsFrozen);
        // Passes by not throwing: the copy takes over the contents but not the frozen state.
        Write(copy, what);
    }

    [Fact]
    public void A_renderers_own_material_is_a_writable_copy_of_a_frozen_shared_one()
    {
        var shared = new Material("Rock", Color.ParseHex("#C46A36")).Freeze();
        var renderer = new Platform.Scenes.SceneObject("Rock").AddComponent<MeshRenderer>();
        renderer.SharedMaterial = shared;

        renderer.Material!.MainColor = Color.White;

        // Reading Material has put the copy in place of the shared one, so SharedMaterial now
        // shows the new white.
        Assert.Equal(Color.White, renderer.SharedMaterial!.MainColor);
        Assert.Equal(Color.ParseHex("#C46A36"), shared.MainColor);
    }
}
