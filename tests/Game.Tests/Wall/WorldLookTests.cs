/*
 * Checks the look and tuning values that the base scene provides, and how components added later
 * override them. Each test spawns a SkyboxChanger or WorldParametersManager into the host and
 * reads the result back from the engine's render settings or from the static Instance. Both kinds
 * of component follow the same rule: the latest one spawned wins.
 */
using Content.Scenes;

namespace Game.Tests.Wall;

public sealed class WorldLookTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each one starts from a fresh base host and
    /// cannot see another's sky or Instance.
    /// </summary>
    private readonly GameHost _host = GameHosts.Base();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each row gives the look, the index in skyboxes and the fog colour. The last row casts 5 to
    /// the enum and expects the same entry and fog as Forest1.
    /// </summary>
    [Theory]
    [InlineData(Enums.Skybox.Desert1, 1, 1.000f, 0.835f, 0.467f)]
    [InlineData(Enums.Skybox.Forest1, 0, 0.596f, 0.843f, 0.569f)]
    [InlineData((Enums.Skybox)5, 0, 0.596f, 0.843f, 0.569f)]
    public void A_sky_component_sets_the_sky_entry_and_fog_of_its_look(Enums.Skybox look, int entry, float r, float g, float b)
    {
        GameHosts.Spawn<SkyboxChanger>(sky => sky.skybox = look);

        var render = _host.Engine.Render;
        Assert.Same(WorldParametersManager.Instance.skyboxes[entry], render.SkyMaterial);
        AssertColor(new Color(r, g, b, 1f), render.FogColor);
    }

    [Fact]
    public void A_later_sky_component_replaces_the_sky_and_fog_of_the_first()
    {
        var first = GameHosts.Spawn<SkyboxChanger>(sky => sky.skybox = Enums.Skybox.Desert1);
        GameHosts.Spawn<SkyboxChanger>(sky => sky.skybox = Enums.Skybox.Forest1);

        // The colour follows the argument and not the component's own setting: this component is
        // set to Desert1 yet returns the forest colour.
        Assert.Equal("#98D791", first.GetFogColor(Enums.Skybox.Forest1));
        Assert.Same(WorldParametersManager.Instance.skyboxes[0], _host.Engine.Render.SkyMaterial);
        AssertColor(Color.ParseHex("#98D791"), _host.Engine.Render.FogColor);
    }

    [Fact]
    public void The_base_scene_holds_the_default_tuning_values_the_two_skies_and_the_effect_templates()
    {
        var world = WorldParametersManager.Instance;

        Assert.Equal((100, 100, 100), (world.baseSpeedUpgradePrice, world.baseStrengthUpgradePrice, world.baseMagnetPowerUpgradePrice));
        Assert.Equal((25, 25, 25), (world.baseSpeedStepPricePerLevel, world.baseStrengthStepPricePerLevel, world.baseMagnetStepPricePerLevel));
        Assert.Equal((1.05f, 1.05f, 1.05f), (world.baseSpeedMultiplierPerLevel, world.baseStrengthMultiplierPerLevel, world.baseMagnetPowerMultiplierPerLevel));
        // The order matters, because sky components select by index: forest is entry 0 and desert
        // entry 1.
        Assert.Equal(new[] { BaseScene.ForestSky, BaseScene.DesertSky }, world.skyboxes.Select(m => m.MainColor));
        Assert.True(world.ParticleConfettiTemplate.IsTemplate);
        Assert.True(world.ParticlePuffTemplate.IsTemplate);
    }

    [Fact]
    public void A_later_world_parameters_component_replaces_the_instance()
    {
        var first = WorldParametersManager.Instance;

        var second = GameHosts.Spawn<WorldParametersManager>(w => w.baseSpeedUpgradePrice = 7);

        Assert.NotSame(first, second);
        Assert.Same(second, WorldParametersManager.Instance);
        // The price is read through PlayerData to show that it uses the replaced instance: 7 and
        // not the default 100.
        Assert.Equal(7, PlayerData.Instance.GetUpgradePrice(Enums.UpgradeItem.Speed));
    }

    private static void AssertColor(Color expected, Color actual)
    {
        // One step of an 8-bit channel is about 0.0039, so 0.001 absorbs the three-decimal
        // rounding in the table (0x98 / 255 = 0.596) but still catches a channel that is off by
        // one.
        Assert.Equal(expected.R, actual.R, 0.001f);
        Assert.Equal(expected.G, actual.G, 0.001f);
        Assert.Equal(expected.B, actual.B, 0.001f);
        Assert.Equal(expected.A, actual.A, 0.001f);
    }
}
