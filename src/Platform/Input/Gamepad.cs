using System.Numerics;

namespace Platform.Input;

/// <summary>The buttons of a gamepad the game reads, by their place on the pad (A is the lower face button).</summary>
[Flags]
public enum GamepadButtons
{
    None = 0,
    A = 1 << 0,
    B = 1 << 1,
    Start = 1 << 2,
    DpadUp = 1 << 3,
    DpadDown = 1 << 4,
    DpadLeft = 1 << 5,
    DpadRight = 1 << 6,
}

/// <summary>
/// A gamepad as the host saw it this frame: whether one is connected, the buttons held down and the left stick
/// (each axis -1 to 1, x to the right, y up).
/// </summary>
public readonly record struct GamepadState(bool Connected, GamepadButtons Buttons, Vector2 LeftStick)
{
    public static readonly GamepadState None = default;

    public bool IsHeld(GamepadButtons button) => (Buttons & button) != 0;
}
