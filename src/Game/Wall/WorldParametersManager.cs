using Platform.Particles;
using Platform.Rendering;

/// <summary>
/// What every level shares: the upgrade tuning values, the two shared particle effect templates and the sky
/// materials. A scene singleton, stored on creation; a later instance replaces an earlier one.
/// </summary>
public class WorldParametersManager : Component
{
    private static readonly EngineLocal<WorldParametersManager?> Singleton = new();

    /// <summary>
    /// The instance created last. Read without a check: the base scene creates it before anything asks for a
    /// price, a factor or a sky (null only before the base scene exists).
    /// </summary>
    public static WorldParametersManager Instance
    {
        get => Singleton.Value!;
        private set => Singleton.Value = value;
    }

    /// <summary>Confetti effect, cloned by the finish screen.</summary>
    public SceneObject ParticleConfettiTemplate = null!;

    /// <summary>Puff effect, cloned when a person is saved or moved onto the rope.</summary>
    public SceneObject ParticlePuffTemplate = null!;

    public int baseSpeedUpgradePrice = 100;
    public int baseStrengthUpgradePrice = 100;
    public int baseMagnetPowerUpgradePrice = 100;

    public float baseSpeedMultiplierPerLevel = 1.05f;
    public float baseStrengthMultiplierPerLevel = 1.05f;
    public float baseMagnetPowerMultiplierPerLevel = 1.05f;

    public int baseSpeedStepPricePerLevel = 25;
    public int baseStrengthStepPricePerLevel = 25;
    public int baseMagnetStepPricePerLevel = 25;

    /// <summary>Sky materials: entry 0 is the forest sky, entry 1 the desert sky.</summary>
    public List<Material> skyboxes = new();

    /// <summary>The sky material of a look: entry 1 for the desert, entry 0 for anything else.</summary>
    public Material GetSkyboxColor(Enums.Skybox skybox) => skybox == Enums.Skybox.Desert1 ? skyboxes[1] : skyboxes[0];

    /// <summary>Puff copies made while the level loads, so people moved or saved in play clone nothing.</summary>
    public const int WarmPuffs = 12;

    protected override void OnCreate()
    {
        Instance = this;
        EffectPool.Warm(ParticlePuffTemplate, WarmPuffs);
        EffectPool.Warm(ParticleConfettiTemplate, 1);
    }

    /// <summary>Plays the shared puff effect at <paramref name="position"/> (a pooled copy); nothing when no puff template is set.</summary>
    public void SpawnPuff(Vector3 position)
    {
        if (ParticlePuffTemplate is not null)
        {
            EffectPool.Play(ParticlePuffTemplate, position, Quaternion.Identity);
        }
    }
}
