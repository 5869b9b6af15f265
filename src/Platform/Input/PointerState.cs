using System.Numerics;

namespace Platform.Input;

/// <summary>One pointer as the host saw it this frame: a mouse button, a touch, or the keyboard's virtual finger.</summary>
public readonly record struct PointerState(int FingerId, bool IsDown, Vector2 Position);

/// <summary>
/// What the host hands the engine each frame: the pointers that are down (or were released), the screen size
/// and the keys of interest. Reused every frame; the engine copies what it keeps.
/// </summary>
public sealed class InputFrame
{
    public readonly List<PointerState> Pointers = new();

    public float ScreenWidth = 1080;

    public float ScreenHeight = 1920;

    /// <summary>
    /// Keys pressed this frame, every press of the frame in order (host-defined names such as "Escape", "Tab",
    /// "Enter", "Pause"), and "FocusLost" in the frame the window lost the player's attention (focus or minimised).
    /// </summary>
    public readonly List<string> KeysPressed = new();

    /// <summary>Text typed this frame, for text fields.</summary>
    public readonly List<int> Characters = new();

    /// <summary>The gamepad as the host saw it; <see cref="GamepadControls"/> turns it into pointers and keys.</summary>
    public GamepadState Gamepad;

    public void Clear()
    {
        Pointers.Clear();
        KeysPressed.Clear();
        Characters.Clear();
        Gamepad = GamepadState.None;
    }
}

/// <summary>The host's input: the mouse and touch screen on the desktop, a script in tests, nothing headless.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> with the state of this frame (it arrives cleared).</summary>
    void Poll(long frameNumber, InputFrame frame);
}

/// <summary>No input at all: the screen keeps its size and nobody touches it.</summary>
public sealed class NoInput : IInputSource
{
    private readonly float _width;
    private readonly float _height;

    public NoInput(float width = 1080, float height = 1920)
    {
        _width = width;
        _height = height;
    }

    public void Poll(long frameNumber, InputFrame frame)
    {
        frame.ScreenWidth = _width;
        frame.ScreenHeight = _height;
    }
}
