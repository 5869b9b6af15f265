using System.Numerics;
using Platform.UI;

namespace Platform.Input;

/// <summary>
/// Turns a gamepad into the input the game already knows, in front of another source (the window's, or a script):
/// <list type="bullet">
/// <item>while no control has the focus, the left stick and the d-pad steer with a virtual finger
/// (<see cref="SteeringFingerId"/>), and A taps the play area (<see cref="TapFingerId"/>);</item>
/// <item>while a control has it, the d-pad and the stick move it ("Up", "Down", "Left", "Right", repeating while
/// held) and A presses it ("Enter"); with none, up and down give the first or last control the focus;</item>
/// <item>B is back ("Escape") and Start pauses ("Pause").</item>
/// </list>
/// What comes out is pointers and key names, so recordings and replays need nothing of the pad itself.
/// </summary>
public sealed class GamepadControls : IInputSource
{
    public const int SteeringFingerId = 110;
    public const int TapFingerId = 111;

    /// <summary>Stick travel that steers nothing; past it, steering grows to full at the end of the travel.</summary>
    public const float DeadZone = 0.25f;

    /// <summary>Stick travel that counts as a direction for moving the focus.</summary>
    public const float NavigateThreshold = 0.6f;

    /// <summary>A held direction moves the focus again after this many frames, then every <see cref="RepeatFrames"/>.</summary>
    public const int RepeatDelayFrames = 24;

    public const int RepeatFrames = 8;

    private readonly IInputSource _inner;
    private readonly SteeringFinger _steering = new(SteeringFingerId);
    private readonly TapFinger _tap = new(TapFingerId);
    private GamepadButtons _held;
    private Direction _direction;
    private int _directionFrames;

    public GamepadControls(IInputSource inner) => _inner = inner;

    private enum Direction
    {
        None,
        Up,
        Down,
        Left,
        Right,
    }

    public void Poll(long frameNumber, InputFrame frame)
    {
        _inner.Poll(frameNumber, frame);
        var pad = frame.Gamepad;
        var buttons = pad.Connected ? pad.Buttons : GamepadButtons.None;
        var stick = pad.Connected ? pad.LeftStick : Vector2.Zero;
        var pressed = buttons & ~_held;
        _held = buttons;

        var engine = Engine.HasCurrent ? Engine.Current : null;
        var focused = UiSystem.Of(engine)?.HasFocus ?? false;
        var delta = engine?.Time.UnscaledDelta ?? 1f / 60f;

        if ((pressed & GamepadButtons.B) != 0)
        {
            frame.KeysPressed.Add("Escape");
        }

        if ((pressed & GamepadButtons.Start) != 0)
        {
            frame.KeysPressed.Add("Pause");
        }

        var tap = false;
        if ((pressed & GamepadButtons.A) != 0)
        {
            if (focused)
            {
                frame.KeysPressed.Add("Enter");
            }
            else
            {
                tap = true;
            }
        }

        _tap.Update(frame, tap);
        Navigate(frame, DirectionOf(buttons, stick), focused);
        var steer = focused ? 0f : SteeringOf(buttons, stick);
        _steering.Update(frame, steer != 0f, steer, delta);
    }

    private void Navigate(InputFrame frame, Direction direction, bool focused)
    {
        bool fire;
        if (direction != _direction)
        {
            _direction = direction;
            _directionFrames = 0;
            fire = direction != Direction.None;
        }
        else if (direction == Direction.None)
        {
            return;
        }
        else
        {
            _directionFrames++;
            var past = _directionFrames - RepeatDelayFrames;
            fire = past >= 0 && past % RepeatFrames == 0;
        }

        if (!fire)
        {
            return;
        }

        var key = (direction, focused) switch
        {
            (Direction.Up, true) => "Up",
            (Direction.Down, true) => "Down",
            (Direction.Left, true) => "Left",
            (Direction.Right, true) => "Right",
            (Direction.Up, false) => "Shift+Tab",
            (Direction.Down, false) => "Tab",
            // Sideways without a focus is steering.
            _ => null,
        };
        if (key is not null)
        {
            frame.KeysPressed.Add(key);
        }
    }

    private static Direction DirectionOf(GamepadButtons buttons, Vector2 stick)
    {
        if ((buttons & GamepadButtons.DpadUp) != 0)
        {
            return Direction.Up;
        }

        if ((buttons & GamepadButtons.DpadDown) != 0)
        {
            return Direction.Down;
        }

        if ((buttons & GamepadButtons.DpadLeft) != 0)
        {
            return Direction.Left;
        }

        if ((buttons & GamepadButtons.DpadRight) != 0)
        {
            return Direction.Right;
        }

        if (MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y)) < NavigateThreshold)
        {
            return Direction.None;
        }

        return MathF.Abs(stick.Y) >= MathF.Abs(stick.X)
            ? stick.Y > 0f ? Direction.Up : Direction.Down
            : stick.X > 0f ? Direction.Right : Direction.Left;
    }

    private static float SteeringOf(GamepadButtons buttons, Vector2 stick)
    {
        var dpad = ((buttons & GamepadButtons.DpadRight) != 0 ? 1f : 0f) - ((buttons & GamepadButtons.DpadLeft) != 0 ? 1f : 0f);
        if (dpad != 0f)
        {
            return dpad;
        }

        var travel = MathF.Abs(stick.X);
        return travel <= DeadZone ? 0f : MathF.Sign(stick.X) * MathF.Min(1f, (travel - DeadZone) / (1f - DeadZone));
    }
}
