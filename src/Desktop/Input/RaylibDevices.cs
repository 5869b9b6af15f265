using System.Numerics;
using Platform.Input;
using Raylib_cs;

namespace Desktop.Input;

/// <summary>
/// The window library's devices. Keys and characters come from its queues, which keep every press of a frame
/// (the key states would show a key pressed twice between two frames, or pressed and let go, as one press or
/// none); mouse clicks come from <see cref="MouseButtonEvents"/> when its hook is in, else from the button's state
/// each frame. The first connected gamepad is the pad.
/// </summary>
internal sealed class RaylibDevices : IInputDevices
{
    private const int GamepadSlots = 4;
    private bool _mouseWasDown;

    public bool IsReady => Raylib.IsWindowReady();

    public Vector2 RenderSize => new(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    public Vector2 WindowSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public bool IsFocused => Raylib.IsWindowFocused();

    public bool IsMinimised => Raylib.IsWindowMinimized();

    public float FrameSeconds => Raylib.GetFrameTime();

    public int TouchCount => Raylib.GetTouchPointCount();

    public int TouchId(int index) => Raylib.GetTouchPointId(index);

    public Vector2 TouchPosition(int index) => Raylib.GetTouchPosition(index);

    public Vector2 MousePosition => Raylib.GetMousePosition();

    public void TakeMouseButtonEvents(List<MouseButtonEvent> into)
    {
        if (MouseButtonEvents.Hooked)
        {
            MouseButtonEvents.Drain(into);
            return;
        }

        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (down != _mouseWasDown)
        {
            into.Add(new MouseButtonEvent(down, Raylib.GetMousePosition()));
            _mouseWasDown = down;
        }
    }

    public KeyboardKey NextKeyPressed() => (KeyboardKey)Raylib.GetKeyPressed();

    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);

    public bool IsKeyRepeated(KeyboardKey key) => Raylib.IsKeyPressedRepeat(key);

    public int NextCharacter() => Raylib.GetCharPressed();

    public GamepadState Gamepad
    {
        get
        {
            for (var pad = 0; pad < GamepadSlots; pad++)
            {
                if (Raylib.IsGamepadAvailable(pad))
                {
                    return Read(pad);
                }
            }

            return GamepadState.None;
        }
    }

    private static GamepadState Read(int pad)
    {
        var buttons = GamepadButtons.None;
        Hold(ref buttons, pad, GamepadButton.RightFaceDown, GamepadButtons.A);
        Hold(ref buttons, pad, GamepadButton.RightFaceRight, GamepadButtons.B);
        Hold(ref buttons, pad, GamepadButton.MiddleRight, GamepadButtons.Start);
        Hold(ref buttons, pad, GamepadButton.LeftFaceUp, GamepadButtons.DpadUp);
        Hold(ref buttons, pad, GamepadButton.LeftFaceDown, GamepadButtons.DpadDown);
        Hold(ref buttons, pad, GamepadButton.LeftFaceLeft, GamepadButtons.DpadLeft);
        Hold(ref buttons, pad, GamepadButton.LeftFaceRight, GamepadButtons.DpadRight);

        // The library's stick y grows downwards; the game's grows up.
        var stick = new Vector2(
            Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX),
            -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        return new GamepadState(true, buttons, stick);
    }

    private static void Hold(ref GamepadButtons buttons, int pad, GamepadButton button, GamepadButtons ours)
    {
        if (Raylib.IsGamepadButtonDown(pad, button))
        {
            buttons |= ours;
        }
    }
}
