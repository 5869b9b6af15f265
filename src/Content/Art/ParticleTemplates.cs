using Platform.Particles;

namespace Content.Art;

/// <summary>
/// The two shared particle effects of the world parameters: a soft white puff (a person vanishing onto the rope or
/// set down on a ledge) and a burst of confetti over the finish screen. Both are templates that play when cloned
/// and destroy themselves when done.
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
}
