using System.Numerics;

namespace Platform.Input;

/// <summary>
/// A virtual finger that steers the climber the way a drag does: it touches down at the middle of the screen when
/// steering begins, moves sideways while it goes on (at <see cref="Speed"/> times the steering amount), and lifts
/// where it is when steering stops. The keyboard's arrows and a gamepad's stick and d-pad each drive one.
/// </summary>
public sealed class SteeringFinger
{
    /// <summary>Pixels per second at full steering on a 1080-pixel-wide screen (scaled with the width).</summary>
    public const float Speed = 700f;

    private readonly int _fingerId;
    private bool _down;
    private Vector2 _position;

    public SteeringFinger(int fingerId) => _fingerId = fingerId;

    public bool IsDown => _down;

    /// <summary>How far the finger moves in one frame for a steering amount from -1 (left) to 1 (right).</summary>
    public static float Step(float amount, float screenWidth, float deltaSeconds) =>
        Math.Clamp(amount, -1f, 1f) * Speed * (screenWidth / 1080f) * deltaSeconds;

    /// <summary>
    /// Adds this frame's pointer to <paramref name="frame"/>: while <paramref name="steering"/> the finger is down and
    /// moves by <paramref name="amount"/> (-1 left to 1 right); otherwise it lifts.
    /// </summary>
    public void Update(InputFrame frame, bool steering, float amount, float deltaSeconds)
    {
        var width = frame.ScreenWidth;
        if (!steering)
        {
            if (_down)
            {
                _down = false;
                frame.Pointers.Add(new PointerState(_fingerId, false, _position));
            }

            return;
        }

        if (!_down)
        {
            _down = true;
            _position = new Vector2(width * 0.5f, frame.ScreenHeight * 0.5f);
        }

        _position.X = Math.Clamp(_position.X + Step(amount, width, Math.Min(deltaSeconds, 0.1f)), 0f, width);
        frame.Pointers.Add(new PointerState(_fingerId, true, _position));
    }
}
