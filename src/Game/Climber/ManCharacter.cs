/*
 * Converts what the catch volume reports into the climber's weight, scale, body shape and rope
 * capacity. Weight changes go through ChangeCharacterSize, which rescales the body, starts the
 * weight pump, adjusts the rope's slots and refreshes the load colour, in that order. Two weights
 * are kept: realWeight changes at once, while weight overshoots and eases back to it, and OnFrame
 * shapes the body from weight. SetCharacterState works beside this, starting or stopping movement
 * and animation as the state changes.
 */
using Characters;
using Platform.Rendering;
using Platform.Tweening;
using Prefabs.Victims;

namespace Prefabs.Characters;

/// <summary>
/// The climber: its state, its weight and the size and body shape that follow from it. It turns the contacts
/// the catch volume reports into weight, rope capacity and people thrown off the rope.
/// </summary>
public class ManCharacter : Component
{
    public enum CharacterState
    {
        Stand = 0,
        Climbing = 1,
        OverWeighted = 2,
        Damaged = 3,
        Dead = 4,
    }

    /// <summary>
    /// Weight at which the scale and the face offset reach their maximum and the blend shapes stop
    /// growing.
    /// </summary>
    private const float MaxShapedWeight = 280f;

    public CharacterState characterState = CharacterState.Stand;
    public float weight;
    /// <summary>
    /// Sum of the applied changes without the pump. Halving the weight and restarting a pump work
    /// from this value, because weight may be in mid-swing.
    /// </summary>
    public float realWeight;
    public Curve weightMapCurve = Curve.Constant(0f);
    public int maxWeightPerBigPowerUp = 40;
    public float maxWeightPerSmallPowerUp = 10f;
    public int weightPerAddedSlot = 40;
    public int weightPerRemovedSlot = 40;
    /// <summary>
    /// Weight gained since slots were last added; losses do not reduce it.
    /// </summary>
    public float weightDeltaPerAddedSlot;
    public SceneObject? characterSkin;
    public SceneObject? shorts;
    public SceneObject? face;
    public EmojisSpawner? emojisSpawner;
    public CharacterLoadColorChanger? characterLoadColorChanger;
    public float manLoadEmojiFactor = 0.75f;
    public float baseManScale = 1f;
    public float maxManScale = 2.1f;
    public float currentScale;
    public Routine pumpRoutine;
    public RopeSlotsManager? _slotsManager;
    public ManInShortsAnimationController? manInShortsAnimationController;

    /// <summary>What killed the climber: the first cause recorded in its life, None while it lives.</summary>
    public DeathCause deathCause;

    private CharacterMovement? _characterMovement;
    private CharacterCatchCollider? _characterCatchCollider;

    protected override void OnCreate()
    {
        _slotsManager = GetComponent<RopeSlotsManager>();
        // The scale the object has at creation replaces the field's default and becomes the size
        // at weight 0.
        baseManScale = Transform.LocalScale.X;
        SetCharacterState(CharacterState.Stand);
    }

    protected override void OnActivate()
    {
        _characterMovement = GetComponent<CharacterMovement>();
        _characterCatchCollider = GetComponentInChildren<CharacterCatchCollider>();
        manInShortsAnimationController = GetComponentInChildren<ManInShortsAnimationController>();
        if (_characterCatchCollider is null)
        {
            GameLog.Error($"Climber '{Name}' has no catch volume below it; it will not notice anything it touches.");
            return;
        }

        _characterCatchCollider.OnVictimCatch += CharacterCatchCollider_OnVictimCatch;
        _characterCatchCollider.OnPowerUp += PowerUpAddBigWeight;
        _characterCatchCollider.OnDropOffPointTrigger += OnDropPointTrigger;
        _characterCatchCollider.OnObstacleDetect += OnObstacleDetect;
        _characterCatchCollider.OnSmallPowerUp += OnSmallPowerUp;
    }

    protected override void OnDeactivate()
    {
        if (_characterCatchCollider is null)
        {
            return;
        }

        // Mirrors OnActivate on the same stored collider. A handler left attached would run twice
        // per contact after the climber is activated again.
        _characterCatchCollider.OnVictimCatch -= CharacterCatchCollider_OnVictimCatch;
        _characterCatchCollider.OnPowerUp -= PowerUpAddBigWeight;
        _characterCatchCollider.OnDropOffPointTrigger -= OnDropPointTrigger;
        _characterCatchCollider.OnObstacleDetect -= OnObstacleDetect;
        _characterCatchCollider.OnSmallPowerUp -= OnSmallPowerUp;
    }

    protected override void OnFirstFrame()
    {
        realWeight = 0f;
        weight = 0f;
        // A zero change puts the scale at its base and refreshes the colour; with delta and factor
        // both 0 no slot is added or removed.
        ChangeCharacterSize(0f, 0f);
    }

    /// <summary>
    /// Runs every frame because weight moves while a pump is easing. With the default constant
    /// curve of 0 the shapes follow weight itself.
    /// </summary>
    protected override void OnFrame() => SetCharacterBlendShapeWeights(weight - weightMapCurve.Evaluate(weight));

    public void SetCharacterState(CharacterState state)
    {
        // Entry actions run only on a real change, so repeating a state does not restart its
        // animation or timer. OverWeighted and Dead have no entry action here.
        if (state == characterState)
        {
            return;
        }

        characterState = state;
        switch (state)
        {
            case CharacterState.Stand:
                _characterMovement?.DeactivateMovement();
                break;
            case CharacterState.Climbing:
                manInShortsAnimationController?.ActivateClimbing();
                _characterMovement?.ActivateMovement();
                break;
            case CharacterState.Damaged:
                manInShortsAnimationController?.ActivateHitImpact();
                // Damaged lasts 0.4 seconds; going back through SetCharacterState runs the
                // Climbing case, which starts the climbing animation and movement again.
                RunAfter(0.4f, this, static man => man.ReturnToState(CharacterState.Climbing));
                break;
        }
    }

    public void SlideDown(bool decreaseCharSize)
    {
        if (_characterMovement is null)
        {
            return;
        }

        var speed = _characterMovement.playerUpSpeed;
        // A negative speed means a slide is already running. Leaving here keeps -6 from being
        // saved as the speed to restore.
        if (speed < 0f)
        {
            return;
        }

        _characterMovement.playerUpSpeed = -6f;
        if (decreaseCharSize)
        {
            // The delta is minus half of realWeight, so 100 gives -50; the factor 2 also drops
            // half of the people on the rope.
            ChangeCharacterSize(realWeight * 0.5f - realWeight, 2f);
        }

        // The speed before a slide comes back after it.
        RunAfter(0.35f, (Movement: _characterMovement, Speed: speed), static slide => slide.Movement.playerUpSpeed = slide.Speed);
    }

    /// <summary>Records what is killing the climber; a later cause (a saw met by the falling ragdoll) does not replace it.</summary>
    public void RecordDeath(DeathCause cause)
    {
        if (deathCause == DeathCause.None)
        {
            deathCause = cause;
        }
    }

    public int GetCharLoad() => _slotsManager?.loadedSlots ?? 0;

    public RopeSlotsManager? GetSlotsManager() => _slotsManager;

    public float GetScale() => currentScale;

    /// <summary>The rope's load factor: people on it over its limit, 0 when nobody hangs on it.</summary>
    public float LoadFactor => _slotsManager is null || _slotsManager.loadedSlots == 0 ? 0f : _slotsManager.loadedSlots / (float)_slotsManager.weightLimit;

    public void CharacterCatchCollider_OnVictimCatch(VictimController victimController)
    {
        _slotsManager?.LoadAvailableSlot(victimController);
        // Read after the slot is loaded, so the new load counts. With a limit of 4, three people
        // give 0.75, which already meets the default emoji threshold.
        var load = LoadFactor;
        if (load >= manLoadEmojiFactor)
        {
            emojisSpawner?.SetEmoji(Enums.EmojiCategories.Tired);
        }

        characterLoadColorChanger?.UpdateCharacterColor(load);
    }

    public void PowerUpAddBigWeight()
    {
        // With the defaults one big power-up (40) earns a rope slot by itself, while small ones
        // (10) need four. The factor is not read for gains.
        ChangeCharacterSize(maxWeightPerBigPowerUp, 0f);
        emojisSpawner?.SetEmoji(Enums.EmojiCategories.Happy);
    }

    public void OnSmallPowerUp()
    {
        ChangeCharacterSize(maxWeightPerSmallPowerUp, 0f);
        emojisSpawner?.SetEmoji(Enums.EmojiCategories.Happy);
    }

    /// <summary>
    /// Only the colour is reset here; weight, scale and weight limit stay as they are.
    /// </summary>
    public void OnDropPointTrigger() => characterLoadColorChanger?.ResetCharacterColor();

    public void OnObstacleDetect()
    {
        // SlideDown halves the weight again unless a slide is already running: 80 becomes 40 here
        // and then 20.
        ChangeCharacterSize(realWeight * 0.5f - realWeight, 2f);
        SlideDown(true);
    }

    public void ChangeCharacterSize(float weightDelta, float factor)
    {
        // Must come before ChangeWeight, which adds the delta and the pump to weight; afterwards
        // the delta would be counted twice.
        RescaleCharacter(weight + weightDelta);
        ChangeWeight(weightDelta);
        UpdateSlotsAmount(weightDelta, factor);
        UpdateSlotVisualIndicator();
    }

    public void RescaleCharacter(float charWeight)
    {
        // Maps weight linearly to scale: with a base of 1 and a maximum of 2.1, weight 140 gives t
        // = 0.5 and a scale of 1.55.
        var t = MathUtil.InverseLerp(0f, MaxShapedWeight, charWeight);
        var s = baseManScale + (maxManScale - baseManScale) * t;
        if (s < baseManScale)
        {
            s = baseManScale;
        }
        else if (s > maxManScale)
        {
            s = maxManScale;
        }

        // Holds the target at once, while the transform takes half a second to reach it.
        currentScale = s;
        Transform.TweenScale(new Vector3(s), 0.5f);
    }

    public void ChangeWeight(float weightOffset)
    {
        float baseWeight;
        // An earlier pump may have left weight inflated. Starting from realWeight keeps that
        // surplus out of the new base: at 150 on the way down to 80, a gain of 10 settles at 90.
        if (pumpRoutine != Routine.None)
        {
            StopRoutine(pumpRoutine);
            weight = realWeight;
            baseWeight = realWeight;
        }
        else
        {
            baseWeight = weight;
        }

        realWeight += weightOffset;
        // The pump is three times the change and never negative, so a loss swells the body first
        // too. From 40, a gain of 40 jumps to 200 and eases to 80; from 80, a loss of 40 jumps to
        // 160 and eases to 40.
        var pumpDelta = weightOffset > 0f ? weightOffset * 3f : weightOffset * -3f;
        weight = baseWeight + weightOffset + pumpDelta;
        // The struct is passed by reference, so the elapsed time it stores survives from one turn
        // to the next.
        pumpRoutine = StartRoutine(new Pump(this, pumpDelta, weight, 1f), static (ref Pump pump, int _) => pump.Turn());
    }

    public void UpdateSlotsAmount(float weightDelta, float factor)
    {
        if (_slotsManager is null)
        {
            return;
        }

        if (weightDelta > 0f)
        {
            weightDeltaPerAddedSlot += weightDelta;
            if (weightDeltaPerAddedSlot > 0f && MathF.Abs(weightDeltaPerAddedSlot) >= weightPerAddedSlot)
            {
                // Only whole slots count and the sum restarts at zero, so a remainder is not
                // carried over: with the defaults, 30 gathered plus 40 gives one slot and the
                // other 30 is dropped.
                var n = (int)MathF.Floor(MathF.Abs(weightDeltaPerAddedSlot) / weightPerRemovedSlot);
                weightDeltaPerAddedSlot = 0f;
                _slotsManager.IncreaseWeightLimit(n);
            }

            return;
        }

        // A loss with factor 0 costs no slots, and the division below never sees a zero.
        if (factor == 0f)
        {
            return;
        }

        // The factor divides the people on the rope: 5 with factor 2 gives 2. The count is fixed
        // before the loop because freeing slots changes the load.
        var count = (int)MathF.Floor(_slotsManager.loadedSlots / factor);
        for (var i = 0; i < count; i++)
        {
            // Keeps this loop from taking the limit below zero; nobody is dropped once it is
            // there.
            if (_slotsManager.weightLimit < 1)
            {
                continue;
            }

            _slotsManager.DecreaseWeightLimit(1);
            _slotsManager.FreeLastSlot()?.DetachToFall();
        }
    }

    public void UpdateSlotVisualIndicator() => characterLoadColorChanger?.UpdateCharacterColor(LoadFactor);

    public void SetCharacterBlendShapeWeights(float newWeight)
    {
        var w = Math.Clamp(newWeight, 0f, MaxShapedWeight);
        var body = characterSkin?.GetComponent<SkinnedMeshRenderer>();
        var shortsRenderer = shorts?.GetComponent<SkinnedMeshRenderer>();
        // Up to 100 the thin shape fades out, above 101 the heavy one grows: 60 gives thin 40, 200
        // gives heavy 100. Between the two, the shapes keep their last values.
        if (w <= 100f)
        {
            SetShapes(body, 100f - w, 0f);
            SetShapes(shortsRenderer, 100f - w, 0f);
        }
        else if (w > 101f)
        {
            SetShapes(body, 0f, w - 100f);
            SetShapes(shortsRenderer, 0f, w - 100f);
        }

        UpdateFace(newWeight);
    }

    public void UpdateFace(float newWeight)
    {
        _ = newWeight;
        // Uses the weight field, not the argument, so the curve's correction does not move the
        // face. Weight 140 raises it by 0.00175.
        var y = 0.0035f * MathUtil.InverseLerp(0f, MaxShapedWeight, weight);
        if (y < 0.0000001f)
        {
            y = 0f;
        }

        if (face is not null)
        {
            face.Transform.LocalPosition = new Vector3(-0.00184f, y, 0.00463f);
        }
    }

    private void ReturnToState(CharacterState state)
    {
        SetCharacterState(state);
        GameLog.Info($"{state}");
    }

    /// <summary>The weight eases from the pumped value back down by the pump over the duration, a step each frame.</summary>
    private struct Pump
    {
        private readonly ManCharacter _man;
        private readonly float _pumped;
        private readonly float _end;
        private readonly float _duration;
        private float _elapsed;

        public Pump(ManCharacter man, float pumpDelta, float pumpedWeight, float duration)
        {
            _man = man;
            _pumped = pumpedWeight;
            // Taking the pump off again leaves base plus change, which is the new realWeight.
            _end = pumpedWeight - pumpDelta;
            _duration = duration;
            _elapsed = 0f;
        }

        public Wait Turn()
        {
            if (_elapsed < _duration)
            {
                _man.weight = MathUtil.LerpUnclamped(_pumped, _end, _elapsed / _duration);
                _elapsed += GameTime.Delta;
                return Wait.NextFrame;
            }

            // The last interpolated step falls short of the end, so the exact value is set here.
            _man.weight = _end;
            return Wait.Done;
        }
    }

    /// <summary>
    /// Shape 0 is the thin one and shape 1 the heavy one; a missing skin or shorts renderer is
    /// skipped.
    /// </summary>
    private static void SetShapes(SkinnedMeshRenderer? renderer, float thin, float heavy)
    {
        if (renderer is null)
        {
            return;
        }

        renderer.SetBlendShapeWeight(0, thin);
        renderer.SetBlendShapeWeight(1, heavy);
    }
}
