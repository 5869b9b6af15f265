using System.Numerics;
using Platform.Input;
using Raylib_cs;

namespace Desktop.Input;

/// <summary>
/// What <see cref="DesktopInput"/> reads of the window's devices each frame: the window library in the game
/// (<see cref="RaylibDevices"/>), a script in tests. Positions are window pixels with y down, as the library gives
/// them; the queues give every event since the last frame, oldest first.
/// </summary>
internal interface IInputDevices
{
    bool IsReady { get; }

    /// <summary>The size drawn at, in pixels (larger than the window's on high-DPI screens).</summary>
    Vector2 RenderSize { get; }

    /// <summary>The window's size in the units of mouse and touch positions.</summary>
    Vector2 WindowSize { get; }

    bool IsFocused { get; }

    bool IsMinimised { get; }

    /// <summary>Seconds the last frame took.</summary>
    float FrameSeconds { get; }

    int TouchCount { get; }

    int TouchId(int index);

    Vector2 TouchPosition(int index);

    Vector2 MousePosition { get; }

    /// <summary>Moves the left button's presses and releases since the last call into <paramref name="into"/>.</summary>
    void TakeMouseButtonEvents(List<MouseButtonEvent> into);

    /// <summary>The next key pressed since the last frame, <see cref="KeyboardKey.Null"/> when none is left.</summary>
    KeyboardKey NextKeyPressed();

    bool IsKeyDown(KeyboardKey key);

    /// <summary>Whether the system's key repeat fired for a held key in the last frame.</summary>
    bool IsKeyRepeated(KeyboardKey key);

    /// <summary>The next character typed since the last frame, 0 when none is left.</summary>
    int NextCharacter();

    GamepadState Gamepad { get; }
}
