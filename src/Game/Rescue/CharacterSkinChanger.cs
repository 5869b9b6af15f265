using Platform.Animation;

namespace Characters;

/// <summary>Loads a person's body model from the resources, places it at 1.2 times its size and announces it.</summary>
public class CharacterSkinChanger : Component
{
    public delegate void CreateEvent(SceneObject spawnedSkin);

    public enum PropManModels
    {
        PropMan_1 = 1,
        PropMan_6 = 6,
        PropMan_8 = 8,
        PropMan_9 = 9,
        PropMan_11 = 11,
        PropMan_12 = 12,
        PropMan_13 = 13,
        PropMan_14 = 14,
        PropMan_16 = 16,
    }

    public Animator? _animator;
    public PropManModels propManModels = PropManModels.PropMan_1;

    private SceneObject? _spawnedCharacter;

    // Hides the engine moment of the same name: the game raises this when the model is in place.
    public new event CreateEvent? OnCreate;

    public SceneObject? SpawnedCharacter => _spawnedCharacter;

    protected override void OnFirstFrame() => CharacterSpawn();

    public void CharacterSpawn()
    {
        var path = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Characters/{0}", propManModels);
        var template = World.LoadResource(path);
        if (template is null)
        {
            GameLog.Error($"No person model at resource path {path}");
            return;
        }

        var clone = World.Instantiate(template, SceneObject);
        clone.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1.2f);
        _animator = clone.GetComponent<Animator>();
        _spawnedCharacter = clone;
        OnCreate?.Invoke(clone);
    }
}
