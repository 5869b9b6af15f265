using System.Numerics;
using Platform.Pooling;
using Platform.Scenes;

namespace Platform.Particles;

/// <summary>
/// Plays short particle effects from their templates without cloning one on every game event. A level warms its
/// pools while it loads; an effect wanted later takes a warm copy, or one that has finished, and plays exactly as a
/// fresh clone would: placed the same way, then activated or restarted. Only templates made of nothing but particle
/// systems are pooled (anything else is simply cloned); up to <see cref="MaxPerTemplate"/> copies of a template are
/// kept, further ones are cloned and destroy themselves as before. The pools are the current engine's.
/// </summary>
public static class EffectPool
{
    /// <summary>Copies kept per template: a ledge saving eight people puffs sixteen times within a second.</summary>
    public const int MaxPerTemplate = 16;

    private static readonly TemplatePool<ParticleEffectCopy> Pools = new(MaxPerTemplate);

    /// <inheritdoc cref="TemplatePool{TCopy}.Warm"/>
    public static void Warm(SceneObject? template, int count) => Pools.Warm(template, count);

    /// <inheritdoc cref="TemplatePool{TCopy}.Play(SceneObject, Vector3, Quaternion, SceneObject?)"/>
    public static SceneObject Play(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        Pools.Play(template, position, rotation, parent);

    /// <inheritdoc cref="TemplatePool{TCopy}.Play(SceneObject, SceneObject)"/>
    public static SceneObject Play(SceneObject template, SceneObject parent) => Pools.Play(template, parent);

    /// <inheritdoc cref="TemplatePool{TCopy}.CountOf"/>
    public static int CountOf(SceneObject template) => Pools.CountOf(template);
}
