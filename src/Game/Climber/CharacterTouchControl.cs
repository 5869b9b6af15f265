using Platform.Input;

namespace Characters;

/// <summary>
/// Steers the climber sideways by a finger dragged anywhere on the screen: the horizontal drag, scaled to the
/// screen width, is eased in with exponential damping and clamped to a lane around x = 0.
/// </summary>
public class CharacterTouchControl : Component
{
    /// <summary>World units per (screen width / 9) of drag.</summary>
    public float sensitivity = 1f;

    /// <summary>Speed of the easing; negative means no easing.</summary>
    public float damping = -1f;

    /// <summary>Half-width of the lane; the scene must give a positive one.</summary>
    public float slideLimit = -1f;

    public bool isInverse;
    public Vector3 remainingTranslation;
    public List<Finger> activeFingers = new();

    private Vector3 _lastPosition;
    private bool _isInputEnabled = true;
    private float _screenWidth;

    public float Sensitivity
    {
        get => sensitivity;
        set => sensitivity = value;
    }

    public float Damping
    {
        get => damping;
        set => damping = value;
    }

    public bool IsInputEnabled => _isInputEnabled;

    protected override void OnActivate()
    {
        var gestures = Engine.Gestures;
        gestures.FingerDown += HandleFingerDown;
        gestures.FingerUp += HandleFingerUp;
    }

    protected override void OnDeactivate()
    {
        var gestures = Engine.Gestures;
        gestures.FingerDown -= HandleFingerDown;
        gestures.FingerUp -= HandleFingerUp;
    }

    protected override void OnFirstFrame()
    {
        _screenWidth = Engine.Touches.ScreenWidth;
        // The window may settle on its final size shortly after start.
        RunAfter(3f, this, static control => control._screenWidth = control.Engine.Touches.ScreenWidth);
    }

    public virtual void HandleFingerDown(Finger finger)
    {
        if (!_isInputEnabled || finger.StartedOverGui)
        {
            return;
        }

        activeFingers.Add(finger);
    }

    /// <summary>Lifting any finger stops all steering.</summary>
    public virtual void HandleFingerUp(Finger finger)
    {
        activeFingers.Clear();
        remainingTranslation = Vector3.Zero;
        _lastPosition = Vector3.Zero;
    }

    public void StopInput() => _isInputEnabled = false;

    public void ActivateInput() => _isInputEnabled = true;

    /// <summary>The steered position for this physics step, or none while no finger steers.</summary>
    public Vector3? GetNewPosition(Vector3 oldPoitison)
    {
        _lastPosition = oldPoitison;
        if (activeFingers.Count == 0)
        {
            return null;
        }

        var drag = Engine.Gestures.GetScreenDelta(activeFingers);
        if (drag.LengthSquared() >= 0.0000000001f)
        {
            var dx = drag.X * sensitivity;
            if (isInverse)
            {
                dx = -dx;
            }

            _lastPosition.X += dx / (_screenWidth / 9f);
        }

        remainingTranslation += _lastPosition - oldPoitison;
        var f = GestureService.DampenFactor(damping, GameTime.Delta);
        var rest = remainingTranslation * (1f - f);
        _lastPosition = oldPoitison + (remainingTranslation - rest);
        remainingTranslation = rest;

        if (_lastPosition.X < -slideLimit || _lastPosition.X > slideLimit)
        {
            // At the lane edge any outstanding drag is dropped.
            remainingTranslation = Vector3.Zero;
            _lastPosition.X = Math.Clamp(_lastPosition.X, -slideLimit, slideLimit);
        }

        return _lastPosition;
    }
}
