namespace Characters;

/// <summary>Climbs: each physics step moves the climber up at its current speed and lets the steering move it sideways.</summary>
public class CharacterMovement : Component
{
    /// <summary>Climbing speed in units per second along the climber's own up axis; negative while sliding down.</summary>
    public float playerUpSpeed = 4f;

    /// <summary>The speed a power-up restores.</summary>
    public float recoverySpeed = 4f;

    /// <summary>Whether the climber moves up at all; cleared when the ragdoll takes over.</summary>
    public bool canMove;

    public bool isMovementActive;

    private CharacterTouchControl? _playerTouchControl;

    protected override void OnCreate()
    {
        _playerTouchControl = GetComponent<CharacterTouchControl>();
        canMove = true;
    }

    protected override void OnPhysicsStep()
    {
        if (!isMovementActive)
        {
            return;
        }

        MovementUp();
        var steered = _playerTouchControl?.GetNewPosition(Transform.Position);
        if (steered.HasValue)
        {
            Transform.Position = steered.Value;
        }
    }

    public void ActivateMovement() => isMovementActive = true;

    public void DeactivateMovement() => isMovementActive = false;

    public float GetSpeed() => playerUpSpeed;

    public void SetSpeed(float newSpeed) => playerUpSpeed = newSpeed;

    public void MovementUp()
    {
        if (canMove)
        {
            Transform.TranslateLocal(new Vector3(0f, playerUpSpeed * GameTime.FixedDelta, 0f));
        }
    }
}
