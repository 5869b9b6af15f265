using Platform.Audio;
using Platform.Particles;
using Platform.Tweening;

/// <summary>
/// The top of the wall: the helicopter flies in when the climber enters the finish volume; when it leaves,
/// control ends, the climber is carried to the centre line, jumps onto the helicopter and flies away with it.
/// </summary>
public class Finish : Component
{
    public SceneObject? finishGround;
    public SceneObject? helicopter;
    public List<ParticleSystem> finishParticle = new();
    public AudioSource? finishAudioSource;

    public readonly float helicopterInitXpositionDelta = 20f;
    public readonly float helicopterInitYpositionDelta = 20f;
    public readonly float helicopterDistanceToFloor = 2f;

    // Made once: a method group passed on would be a new delegate each time.
    private Action? _jumpToHelicopter;
    private Action? _flyAway;

    protected override void OnCreate()
    {
        // The finish bursts play once, at the very end: their particle rings are made while the level loads.
        foreach (var particle in finishParticle)
        {
            particle.Reserve();
        }
    }

    protected override void OnFirstFrame() => PlaceHelicopterInInitPosition();

    /// <summary>Ends control and runs the departure, as leaving the finish volume does.</summary>
    public void TriggerFinish()
    {
        StopMovement();
        MoveCharToCenter();
        StartRoutine(DoAfter(() => TrackManager.instance.manCharacter?.manInShortsAnimationController?.ActivateClimbToFinish(), 0.5f));
        StartRoutine(DoAfter(_jumpToHelicopter ??= JumpToHelicopter, 2.5f));
    }

    public IEnumerator<Wait> PlayFinishParticles()
    {
        yield return Wait.Seconds(3f);
        foreach (var particle in finishParticle)
        {
            particle.Play();
        }

        PlayFinishSound();
    }

    public void TriggerHelicopterArrival()
    {
        helicopter?.Transform.TweenMoveBy(
                new Vector3(-helicopterInitXpositionDelta, helicopterDistanceToFloor - helicopterInitYpositionDelta, 0f), 3f)
            .SetClock(TweenClock.PhysicsStep);
    }

    public void PlaceHelicopterInInitPosition()
    {
        helicopter?.Transform.TweenMoveBy(new Vector3(helicopterInitXpositionDelta, helicopterInitYpositionDelta, 0f), 0.1f)
            .SetClock(TweenClock.PhysicsStep);
    }

    public void StopMovement()
    {
        var track = TrackManager.instance;
        track?.сharacterTouchControl?.StopInput();
        track?.characterMovement?.DeactivateMovement();
    }

    public void MoveCharToCenter()
    {
        var man = TrackManager.instance?.manCharacter;
        if (man is null)
        {
            return;
        }

        var t = SizeFactor(man.currentScale);
        helicopter?.Transform.TweenMoveBy(new Vector3(0f, 1.52f * t, 0.76f * t), 1f).SetClock(TweenClock.PhysicsStep);
        var groundY = finishGround?.Transform.Position.Y ?? man.Transform.Position.Y;
        var target = new Vector3(0f, groundY - DepthBelowGround(man.currentScale), man.Transform.Position.Z);
        man.Transform.TweenMove(target, 1f).SetClock(TweenClock.PhysicsStep);
    }

    public void JumpToHelicopter()
    {
        var track = TrackManager.instance;
        track?.manCharacter?.manInShortsAnimationController?.ActivateJump();
        if (helicopter is not null)
        {
            track?.manCharacter?.SceneObject.SetParent(helicopter, keepWorld: true);
            track?.rope?.SetParent(helicopter, keepWorld: true);
        }

        StartRoutine(DoAfter(_flyAway ??= FlyAway, 1f));
    }

    public void FlyAway()
    {
        if (helicopter is not null)
        {
            var h = helicopter.Transform;
            h.TweenMoveBy(new Vector3(helicopterInitXpositionDelta / -3f, helicopterInitYpositionDelta * 3f, 0f), 10f).SetClock(TweenClock.PhysicsStep);
            h.TweenRotateBy(new Vector3(0f, 90f, 0f), 3f).SetClock(TweenClock.PhysicsStep);
            h.TweenMoveBy(new Vector3(0f, 0f, 50f), 10f).SetClock(TweenClock.PhysicsStep);
        }

        TriggerFinishScreen();
    }

    public void TriggerFinishScreen() => StartRoutine(DoAfter(() => GameManager.instance?.SwitchState("FinishMenuState"), 1.5f));

    public void PlayFinishSound() => finishAudioSource?.Play();

    public static IEnumerator<Wait> DoAfter(Action action, float time)
    {
        yield return Wait.Seconds(time);
        action();
    }

    /// <summary>How far below the finish ground the climber's root is carried: 1.4, and up to 0.43 more for a big climber.</summary>
    public static float DepthBelowGround(float scale) => 1.4f + 0.43f * SizeFactor(scale);

    /// <summary>0 for a climber of scale 1.5 or less, 1 for 2.1 or more, linear between.</summary>
    public static float SizeFactor(float scale) => Math.Clamp((scale - 1.5f) / (2.1f - 1.5f), 0f, 1f);
}
