using Platform.Particles;

namespace Content.Art;

/// <summary>What a hazard throws about where the climber hits it.</summary>
public enum HitKind
{
    /// <summary>Saws, spears, hammers and spiked bars, and falling metal: hot sparks.</summary>
    Sparks,

    /// <summary>A wooden crate bursting: splinters.</summary>
    Splinters,

    /// <summary>An ice sheet: glittering shards.</summary>
    IceShards,

    /// <summary>A puddle: a splash of drops.</summary>
    Splash,

    /// <summary>A falling rock: chips and grit.</summary>
    RockChips,
}

/// <summary>
/// The particle effects of the world: a soft white puff (a person vanishing onto the rope or set down on a ledge),
/// a burst of confetti over the finish screen, and the hit effects of the hazards. All are templates that play when
/// cloned and destroy themselves when done.
/// </summary>
public static class ParticleTemplates
{
    public static SceneObject CreatePuff()
    {
        var root = new SceneObject("ParticlePuff");
        var puff = root.AddComponent<ParticleSystem>();
        puff.Duration = 0.1f;
        puff.PlayOnActivate = true;
        puff.DestroyWhenFinished = true;
        puff.MaxParticles = 24;
        puff.Bursts = new List<ParticleBurst> { new(0f, 14) };
        puff.StartLifetimeMin = 0.35f;
        puff.StartLifetimeMax = 0.6f;
        puff.StartSpeedMin = 1.2f;
        puff.StartSpeedMax = 2.6f;
        puff.StartSizeMin = 0.35f;
        puff.StartSizeMax = 0.6f;
        puff.EndSizeFactor = 1.8f;
        puff.Drag = 4f;
        puff.GravityModifier = -0.05f; // drifts up a little, like dust in warm air
        puff.ShapeRadius = 0.25f;
        puff.StartColor = new Color(1f, 1f, 1f, 0.85f);
        puff.Look = ParticleLook.SoftDot;
        // Left where the person was, even as the rope swings on.
        puff.Space = ParticleSpace.World;
        return root;
    }

    public static readonly Color[] ConfettiColors =
    {
        Color.ParseHex("#FF4D6D"),
        Color.ParseHex("#FFD23F"),
        Color.ParseHex("#3BCEAC"),
        Color.ParseHex("#4D96FF"),
        Color.ParseHex("#B86BFF"),
        Color.ParseHex("#FF9F1C"),
    };

    public static SceneObject CreateConfetti()
    {
        var root = new SceneObject("ParticleConfetti");
        var confetti = root.AddComponent<ParticleSystem>();
        confetti.Duration = 1.2f;
        confetti.PlayOnActivate = true;
        confetti.DestroyWhenFinished = true;
        confetti.MaxParticles = 220;
        confetti.Bursts = new List<ParticleBurst> { new(0f, 90), new(0.35f, 60) };
        confetti.EmissionRate = 40f;
        confetti.StartLifetimeMin = 2.2f;
        confetti.StartLifetimeMax = 3.4f;
        confetti.StartSpeedMin = 3f;
        confetti.StartSpeedMax = 7f;
        confetti.StartVelocityBias = new Vector3(0f, 5f, 0f);
        confetti.StartSizeMin = 0.12f;
        confetti.StartSizeMax = 0.22f;
        confetti.GravityModifier = 0.45f;
        confetti.Drag = 1.2f;
        confetti.ShapeRadius = 0.6f;
        confetti.StartColorChoices = ConfettiColors;
        confetti.Look = ParticleLook.Square;
        // The finish screen clones it as a child of the main camera: it bursts up from low in front of the lens
        // and keeps moving with the camera while it falls.
        confetti.Space = ParticleSpace.Local;
        root.Transform.LocalPosition = new Vector3(0f, -1.5f, 8f);
        return root;
    }

    /// <summary>A short burst where a hazard meets the climber; left in the world as the climber moves on or falls.</summary>
    public static SceneObject CreateHit(HitKind kind)
    {
        var root = new SceneObject($"Hit{kind}");
        var hit = root.AddComponent<ParticleSystem>();
        hit.Duration = 0.1f;
        hit.PlayOnActivate = true;
        hit.DestroyWhenFinished = true;
        hit.MaxParticles = 32;
        hit.Space = ParticleSpace.World;
        hit.Look = ParticleLook.Square;
        hit.ShapeRadius = 0.3f;
        hit.Drag = 1.5f;
        hit.EndSizeFactor = 0.4f;
        switch (kind)
        {
            case HitKind.Sparks:
                // Many, small, fast and short-lived: a shower off the metal.
                Burst(hit, 30, Colors("#FFF3B0", "#FFC21A", "#FF7A1A"), speed: (4f, 8f), size: (0.1f, 0.2f), life: (0.3f, 0.55f), gravity: 0.9f);
                hit.StartVelocityBias = new Vector3(0f, 2f, -1.5f);
                break;
            case HitKind.Splinters:
                Burst(hit, 22, Colors("#D98C3F", "#9C5A26", "#F2C27B"), speed: (2.5f, 5.5f), size: (0.16f, 0.32f), life: (0.5f, 0.85f), gravity: 1.3f);
                hit.StartVelocityBias = new Vector3(0f, 1.5f, -1f);
                break;
            case HitKind.IceShards:
                Burst(hit, 24, Colors("#FFFFFF", "#C9F1FF", "#7FD8FF"), speed: (2f, 4.5f), size: (0.12f, 0.26f), life: (0.4f, 0.7f), gravity: 0.8f);
                break;
            case HitKind.Splash:
                Burst(hit, 26, Colors("#BFE6FF", "#40A0FA", "#2F7FE0"), speed: (2f, 4.5f), size: (0.16f, 0.3f), life: (0.45f, 0.75f), gravity: 1.4f);
                hit.Look = ParticleLook.SoftDot;
                hit.StartVelocityBias = new Vector3(0f, 2.5f, -1f);
                break;
            case HitKind.RockChips:
                Burst(hit, 24, Colors("#C77B45", "#7E8580", "#E9E2D0"), speed: (2.5f, 5f), size: (0.14f, 0.28f), life: (0.45f, 0.8f), gravity: 1.2f);
                hit.StartVelocityBias = new Vector3(0f, 1f, -1f);
                break;
        }

        return root;
    }

    // Each template gets its own colour table: a clone copies it, and nothing shares one between engines.
    private static Color[] Colors(params string[] hex) => Array.ConvertAll(hex, Color.ParseHex);

    private static void Burst(ParticleSystem hit, int count, Color[] colors, (float Min, float Max) speed, (float Min, float Max) size, (float Min, float Max) life, float gravity)
    {
        hit.Bursts = new List<ParticleBurst> { new(0f, count) };
        hit.StartColorChoices = colors;
        hit.StartSpeedMin = speed.Min;
        hit.StartSpeedMax = speed.Max;
        hit.StartSizeMin = size.Min;
        hit.StartSizeMax = size.Max;
        hit.StartLifetimeMin = life.Min;
        hit.StartLifetimeMax = life.Max;
        hit.GravityModifier = gravity;
    }
}
