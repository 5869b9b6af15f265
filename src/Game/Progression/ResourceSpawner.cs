/// <summary>
/// Loads a numbered model from the resources under its own object ("Characters" + "PropMan_" + 6 → Characters/PropMan_6).
/// A part of the game's kit that no current scene places (level files name their people's models directly); kept,
/// with its tests, for scenes that want a model chosen by number.
/// </summary>
public class ResourceSpawner : Component
{
    public string ResourcePath = string.Empty;
    public string BaseObjectName = string.Empty;
    public int ModelNumber = 1;
    public SceneObject? model;

    protected override void OnCreate() => LoadModel();

    public void LoadModel()
    {
        var path = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}{2}", ResourcePath, BaseObjectName, ModelNumber);
        var template = World.LoadResource(path);
        if (template is null)
        {
            GameLog.Error($"No model at resource path {path}");
            return;
        }

        model = World.Instantiate(template, SceneObject);
    }

    public SceneObject? GetSpawndeModel() => model;
}
