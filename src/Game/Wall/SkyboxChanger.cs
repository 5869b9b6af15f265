/// <summary>Sets the level's sky material and matching fog colour when it is created.</summary>
public class SkyboxChanger : Component
{
    public Enums.Skybox skybox;

    /// <summary>The fog colour of a sky look, as "#RRGGBB": warm sand for the desert, soft green otherwise.</summary>
    public string GetFogColor(Enums.Skybox sb) => sb == Enums.Skybox.Desert1 ? "#FFD577" : "#98D791";

    protected override void OnCreate()
    {
        // Both strings above are well formed, so the parse cannot fail; alpha is 1.
        Color.TryParseHex(GetFogColor(skybox), out var fog);
        var render = Engine.Render;
        render.SkyMaterial = WorldParametersManager.Instance.GetSkyboxColor(skybox);
        render.FogColor = fog;
    }
}
