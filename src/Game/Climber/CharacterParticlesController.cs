using Platform.Animation;
using Platform.Particles;

namespace Characters;

/// <summary>Puffs dust at the hand and foot that touch the wall on each climbing step.</summary>
public class CharacterParticlesController : Component, IAnimationEventReceiver
{
    public delegate void Climbing();

    public SceneObject? leftHand;
    public SceneObject? rightHand;
    public SceneObject? leftFoot;
    public SceneObject? rightFoot;
    public SceneObject? particles;
    public byte particlesAlpha = 125;

    private Enums.Environments _environmentType = Enums.Environments.Desert;

    public CharacterParticlesController()
    {
    }

    public CharacterParticlesController(Enums.Environments environmentType)
    {
        particlesAlpha = 125;
        _environmentType = environmentType;
    }

    /// <summary>Dust copies made while the level loads: about as many as the steps of one second leave playing.</summary>
    public const int WarmPuffs = 8;

    /// <summary>Raised after each step's dust.</summary>
    public event Climbing? OnClimbing;

    protected override void OnCreate() => EffectPool.Warm(particles, WarmPuffs);

    public void LeftHandRightFoot()
    {
        Puff(leftHand);
        Puff(rightFoot);
        OnClimbing?.Invoke();
    }

    public void RightHandLeftFoot()
    {
        Puff(rightHand);
        Puff(leftFoot);
        OnClimbing?.Invoke();
    }

    public void SetParticlesColor(ParticleSystem particleSystem)
    {
        particleSystem.StartColor = _environmentType is Enums.Environments.Desert or Enums.Environments.Forest
            ? Color.FromBytes(255, 213, 79, particlesAlpha)
            : Color.FromBytes(255, 255, 255, particlesAlpha);
    }

    /// <summary>The climbing animation's hand and foot contacts.</summary>
    public void OnAnimationEvent(string name)
    {
        switch (name)
        {
            case nameof(LeftHandRightFoot):
                LeftHandRightFoot();
                break;
            case nameof(RightHandLeftFoot):
                RightHandLeftFoot();
                break;
        }
    }

    // Copies come from the shared effect pool; the template carries the dust colour so every copy is born with it.
    private void Puff(SceneObject? at)
    {
        if (particles is null || at is null)
        {
            return;
        }

        if (particles.GetComponent<ParticleSystem>() is { } template)
        {
            SetParticlesColor(template);
        }

        EffectPool.Play(particles, at.Transform.Position, Quaternion.Identity);
    }
}
