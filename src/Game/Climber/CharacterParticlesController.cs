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

    // Every climbing step puffs twice: finished puffs are played again instead of cloning a new one each time.
    private const int MaxPooledPuffs = 8;

    private Enums.Environments _environmentType = Enums.Environments.Desert;

    [NotCloned]
    private List<ParticleSystem>? _puffs;

    public CharacterParticlesController()
    {
    }

    public CharacterParticlesController(Enums.Environments environmentType)
    {
        particlesAlpha = 125;
        _environmentType = environmentType;
    }

    /// <summary>Raised after each step's dust.</summary>
    public event Climbing? OnClimbing;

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

    private void Puff(SceneObject? at)
    {
        if (particles is null || at is null)
        {
            return;
        }

        _puffs ??= new List<ParticleSystem>(MaxPooledPuffs);
        for (var i = _puffs.Count - 1; i >= 0; i--)
        {
            var pooled = _puffs[i];
            if (pooled.SceneObject.IsDestroyed)
            {
                _puffs.RemoveAt(i);
                continue;
            }

            if (!pooled.IsAlive && pooled.SceneObject.ActiveInHierarchy)
            {
                pooled.Transform.Position = at.Transform.Position;
                SetParticlesColor(pooled);
                pooled.Play();
                return;
            }
        }

        var clone = World.Instantiate(particles, at.Transform.Position, Quaternion.Identity);
        var system = clone.GetComponent<ParticleSystem>();
        if (system is null)
        {
            return;
        }

        SetParticlesColor(system);
        if (_puffs.Count < MaxPooledPuffs)
        {
            // Kept for the next steps rather than destroyed when it has faded.
            system.DestroyWhenFinished = false;
            _puffs.Add(system);
        }
    }
}
