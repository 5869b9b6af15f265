using System.Numerics;
using Platform;
using Platform.Input;
using Platform.UI;
using Raylib_cs;

namespace Desktop.Input;

/// <summary>
/// The window's mouse, touch screen and keyboard as engine input, polled once per frame on the main thread.
/// <list type="bullet">
/// <item>The left mouse button is finger 0. Where Raylib reports more than one touch, each touch is a finger of its
/// own with Raylib's id plus <see cref="TouchIdBase"/> (a single touch is what Raylib mirrors from the mouse).</item>
/// <item>Arrows (while no UI control has the focus) or A/D steer as a virtual finger, <see cref="SteeringFingerId"/>:
/// it touches down at the screen centre when a steering key goes down, moves sideways while one is held, and lifts
/// when the last is released.</item>
/// <item>Space or Enter, while no control has the focus, taps the play area with <see cref="TapFingerId"/>.</item>
/// <item>Escape, F11, F12 and the editing keys are passed on by name; typed characters as code points. F11 and F12
/// also raise <see cref="FullscreenRequested"/> and <see cref="ScreenshotRequested"/> for the window to act on.</item>
/// </list>
/// Positions are in render pixels with y up from the bottom of the window (the convention of touches and camera
/// screen points; Raylib's y-down window coordinates are flipped here), the mouse scaled from window to render size
/// on high-DPI screens. Raylib's own Escape-to-quit is switched off: Escape belongs to the game.
/// </summary>
internal sealed class DesktopInput : IInputSource
{
    public const int SteeringFingerId = 100;
    public const int TapFingerId = 101;
    public const int TouchIdBase = 10;

    /// <summary>Steering speed in pixels per second for a 1080-pixel-wide screen (scaled with the width).</summary>
    public const float SteeringSpeed = 700f;

    private Engine? _engine;
    private bool _steering;
    private Vector2 _steerPosition;
    private bool _tapDown;
    private bool _mouseWasDown;
    private bool _exitKeyCleared;

    public bool ScreenshotRequested { get; private set; }

    public bool FullscreenRequested { get; private set; }

    /// <summary>The engine whose UI focus the keyboard respects; without it, the engine that is polling.</summary>
    public void Attach(Engine engine) => _engine = engine;

    /// <summary>True once after F12 was pressed.</summary>
    public bool TakeScreenshotRequest()
    {
        var requested = ScreenshotRequested;
        ScreenshotRequested = false;
        return requested;
    }

    /// <summary>True once after F11 was pressed.</summary>
    public bool TakeFullscreenRequest()
    {
        var requested = FullscreenRequested;
        FullscreenRequested = false;
        return requested;
    }

    public void Poll(long frameNumber, InputFrame frame)
    {
        if (!Raylib.IsWindowReady())
        {
            return;
        }

        float width = Raylib.GetRenderWidth();
        float height = Raylib.GetRenderHeight();
        frame.ScreenWidth = width;
        frame.ScreenHeight = height;
        var toRender = new Vector2(
            Raylib.GetScreenWidth() > 0 ? width / Raylib.GetScreenWidth() : 1f,
            Raylib.GetScreenHeight() > 0 ? height / Raylib.GetScreenHeight() : 1f);

        if (!_exitKeyCleared)
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            _exitKeyCleared = true;
        }

        PollPointers(frame, toRender, height);
        // The engine polls from inside its frame, where it is the current one.
        var ui = UiSystem.Of(_engine ?? (Engine.HasCurrent ? Engine.Current : null));
        var focused = ui?.HasFocus ?? false;
        var typing = ui?.IsTyping ?? false;
        PollKeys(frame, typing);
        PollCharacters(frame);
        PollSteering(frame, width, height, focused, typing);
        PollTap(frame, width, height, focused);
    }

    private static Vector2 FlipY(Vector2 windowPoint, Vector2 toRender, float height)
    {
        var p = windowPoint * toRender;
        return new Vector2(p.X, height - p.Y);
    }

    private void PollPointers(InputFrame frame, Vector2 toRender, float height)
    {
        var touches = Raylib.GetTouchPointCount();
        if (touches > 1)
        {
            for (var i = 0; i < touches; i++)
            {
                var id = Raylib.GetTouchPointId(i);
                frame.Pointers.Add(new PointerState(TouchIdBase + id, true, FlipY(Raylib.GetTouchPosition(i), toRender, height)));
            }

            return;
        }

        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        var position = FlipY(Raylib.GetMousePosition(), toRender, height);
        if (down)
        {
            frame.Pointers.Add(new PointerState(0, true, position));
        }
        else if (_mouseWasDown)
        {
            frame.Pointers.Add(new PointerState(0, false, position));
        }

        _mouseWasDown = down;
    }

    private void PollKeys(InputFrame frame, bool typing)
    {
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        Pressed(frame, KeyboardKey.Tab, shift ? "Shift+Tab" : "Tab");
        Pressed(frame, KeyboardKey.Escape, "Escape");
        Pressed(frame, KeyboardKey.Enter, "Enter");
        Pressed(frame, KeyboardKey.KpEnter, "Enter");
        Pressed(frame, KeyboardKey.Up, "Up");
        Pressed(frame, KeyboardKey.Down, "Down");
        Pressed(frame, KeyboardKey.Left, "Left");
        Pressed(frame, KeyboardKey.Right, "Right");
        Pressed(frame, KeyboardKey.Home, "Home");
        Pressed(frame, KeyboardKey.End, "End");
        Pressed(frame, KeyboardKey.Delete, "Delete");
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
        {
            frame.KeysPressed.Add("Backspace");
        }

        if (!typing)
        {
            Pressed(frame, KeyboardKey.Space, "Space");
        }

        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            frame.KeysPressed.Add("F11");
            FullscreenRequested = true;
        }

        if (Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            frame.KeysPressed.Add("F12");
            ScreenshotRequested = true;
        }
    }

    private static void Pressed(InputFrame frame, KeyboardKey key, string name)
    {
        if (Raylib.IsKeyPressed(key))
        {
            frame.KeysPressed.Add(name);
        }
    }

    private static void PollCharacters(InputFrame frame)
    {
        // Raylib queues typed code points; drain them all each frame.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            frame.Characters.Add(c);
        }
    }

    private void PollSteering(InputFrame frame, float width, float height, bool focused, bool typing)
    {
        var arrows = !focused;
        var letters = !typing;
        var left = (arrows && Raylib.IsKeyDown(KeyboardKey.Left)) || (letters && Raylib.IsKeyDown(KeyboardKey.A));
        var right = (arrows && Raylib.IsKeyDown(KeyboardKey.Right)) || (letters && Raylib.IsKeyDown(KeyboardKey.D));
        var step = SteeringStep(left, right, width, Math.Min(Raylib.GetFrameTime(), 0.1f));
        if (!_steering && (left || right))
        {
            _steering = true;
            _steerPosition = new Vector2(width * 0.5f, height * 0.5f);
        }
        else if (_steering && !left && !right)
        {
            _steering = false;
            frame.Pointers.Add(new PointerState(SteeringFingerId, false, _steerPosition));
            return;
        }

        if (_steering)
        {
            _steerPosition.X = Math.Clamp(_steerPosition.X + step, 0f, width);
            frame.Pointers.Add(new PointerState(SteeringFingerId, true, _steerPosition));
        }
    }

    /// <summary>How far the steering finger moves in one frame.</summary>
    internal static float SteeringStep(bool left, bool right, float screenWidth, float deltaSeconds)
    {
        var direction = (right ? 1f : 0f) - (left ? 1f : 0f);
        return direction * SteeringSpeed * (screenWidth / 1080f) * deltaSeconds;
    }

    private void PollTap(InputFrame frame, float width, float height, bool focused)
    {
        // Below the middle of the screen, clear of the top HUD and of the menus' central buttons.
        var tapPoint = new Vector2(width * 0.5f, height * 0.4f);
        if (_tapDown)
        {
            // Lifted the frame after it touched down.
            _tapDown = false;
            frame.Pointers.Add(new PointerState(TapFingerId, false, tapPoint));
            return;
        }

        if (focused)
        {
            return;
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Space) || Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))
        {
            _tapDown = true;
            frame.Pointers.Add(new PointerState(TapFingerId, true, tapPoint));
        }
    }
}
