using System.Numerics;
using Desktop.Windowing;
using Platform;
using Platform.Input;
using Platform.UI;
using Raylib_cs;

namespace Desktop.Input;

/// <summary>
/// The window's mouse, touch screen, keyboard and gamepad as engine input, read once per frame on the main thread.
/// <list type="bullet">
/// <item>The left mouse button is finger 0; every press and release counts, even two within one frame (the second
/// waits for the next frame, so a quick click is a touch in one frame and a lift in the next). Where the system
/// reports more than one touch, each touch is a finger of its own with its id plus <see cref="TouchIdBase"/>
/// (a single touch is what the library mirrors from the mouse).</item>
/// <item>Arrows (while no UI control has the focus) or A/D steer as a virtual finger, <see cref="SteeringFingerId"/>.</item>
/// <item>Space or Enter, while no control has the focus, taps the play area with <see cref="TapFingerId"/>.</item>
/// <item>Every key press of the frame is passed on by name, in order (six Backspaces between two frames are six);
/// P or the Pause key is "Pause" (P only while no text field has the focus); typed characters go as code points.
/// F11 and F12 also set <see cref="FullscreenRequested"/> and <see cref="ScreenshotRequested"/> for the window.</item>
/// <item>"FocusLost" comes in the frame the window goes away (<see cref="WindowFocus"/>); the gamepad's state is
/// passed on for <see cref="GamepadControls"/>.</item>
/// </list>
/// Positions are in render pixels with y up from the bottom of the window (the convention of touches and camera
/// screen points; the library's y-down window coordinates are flipped here), scaled from window to render size on
/// high-DPI screens.
/// </summary>
internal sealed class DesktopInput : IInputSource
{
    public const int SteeringFingerId = 100;
    public const int TapFingerId = 101;
    public const int TouchIdBase = 10;

    /// <summary>Button changes beyond this wait no longer: a flood of them (nobody reading) is dropped.</summary>
    private const int MaxWaitingChanges = 16;

    private readonly IInputDevices _devices;
    private readonly SteeringFinger _steering = new(SteeringFingerId);
    private readonly TapFinger _tap = new(TapFingerId);
    private readonly List<MouseButtonEvent> _mouseChanges = new();
    private readonly List<KeyboardKey> _keys = new();
    private readonly List<int> _characters = new();
    private Engine? _engine;
    private bool _mouseDown;

    public DesktopInput(IInputDevices? devices = null) => _devices = devices ?? new RaylibDevices();

    public WindowFocus Focus { get; } = new();

    public bool ScreenshotRequested { get; private set; }

    public bool FullscreenRequested { get; private set; }

    /// <summary>The engine whose UI focus the keyboard respects; without it, the engine that is polling.</summary>
    public void Attach(Engine engine) => _engine = engine;

    /// <summary>
    /// Takes the keys and characters queued so far into this input's own keeping, where the next frame finds them:
    /// call before reading the window's events outside a frame, which starts the library's queues afresh.
    /// </summary>
    public void CollectQueued()
    {
        for (var key = _devices.NextKeyPressed(); key != KeyboardKey.Null; key = _devices.NextKeyPressed())
        {
            _keys.Add(key);
        }

        for (var c = _devices.NextCharacter(); c != 0; c = _devices.NextCharacter())
        {
            _characters.Add(c);
        }
    }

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
        if (!_devices.IsReady)
        {
            return;
        }

        var render = _devices.RenderSize;
        var window = _devices.WindowSize;
        frame.ScreenWidth = render.X;
        frame.ScreenHeight = render.Y;
        var toRender = new Vector2(window.X > 0 ? render.X / window.X : 1f, window.Y > 0 ? render.Y / window.Y : 1f);

        if (Focus.Update(_devices.IsFocused, _devices.IsMinimised))
        {
            frame.KeysPressed.Add(KeyNames.FocusLost);
        }

        PollPointers(frame, toRender, render.Y);
        // The engine polls from inside its frame, where it is the current one.
        var ui = UiSystem.Of(_engine ?? (Engine.HasCurrent ? Engine.Current : null));
        var focused = ui?.HasFocus ?? false;
        var typing = ui?.IsTyping ?? false;
        var tap = PollKeys(frame, typing);
        PollCharacters(frame);
        PollSteering(frame, focused, typing);
        _tap.Update(frame, tap && !focused);
        frame.Gamepad = _devices.Gamepad;
    }

    private static Vector2 FlipY(Vector2 windowPoint, Vector2 toRender, float height)
    {
        var p = windowPoint * toRender;
        return new Vector2(p.X, height - p.Y);
    }

    private void PollPointers(InputFrame frame, Vector2 toRender, float height)
    {
        var touches = _devices.TouchCount;
        if (touches > 1)
        {
            for (var i = 0; i < touches; i++)
            {
                frame.Pointers.Add(new PointerState(TouchIdBase + _devices.TouchId(i), true, FlipY(_devices.TouchPosition(i), toRender, height)));
            }

            _devices.TakeMouseButtonEvents(_mouseChanges);
            _mouseChanges.Clear();
            return;
        }

        _devices.TakeMouseButtonEvents(_mouseChanges);
        if (_mouseChanges.Count > MaxWaitingChanges)
        {
            _mouseChanges.RemoveRange(0, _mouseChanges.Count - MaxWaitingChanges);
        }

        // One change of the button per frame, oldest first: a click within one frame is down now and up next frame.
        var position = FlipY(_devices.MousePosition, toRender, height);
        while (_mouseChanges.Count > 0)
        {
            var change = _mouseChanges[0];
            _mouseChanges.RemoveAt(0);
            if (change.Down == _mouseDown)
            {
                continue;
            }

            // Where it happened; a press that is still held is where the pointer is now.
            _mouseDown = change.Down;
            var held = _mouseDown && _mouseChanges.Count == 0;
            frame.Pointers.Add(new PointerState(0, _mouseDown, held ? position : FlipY(change.Position, toRender, height)));
            return;
        }

        if (_mouseDown)
        {
            frame.Pointers.Add(new PointerState(0, true, position));
        }
    }

    /// <summary>Passes on every key pressed since the last frame; true when one of them taps (Space or Enter).</summary>
    private bool PollKeys(InputFrame frame, bool typing)
    {
        CollectQueued();

        // The system's key repeat, for deleting by holding Backspace (one a frame at most).
        if (_devices.IsKeyRepeated(KeyboardKey.Backspace))
        {
            _keys.Add(KeyboardKey.Backspace);
        }

        var shift = _devices.IsKeyDown(KeyboardKey.LeftShift) || _devices.IsKeyDown(KeyboardKey.RightShift);
        var tap = false;
        foreach (var key in _keys)
        {
            var name = NameOf(key, shift, typing);
            if (name is null)
            {
                continue;
            }

            frame.KeysPressed.Add(name);
            tap |= name == "Enter" || name == "Space";
            if (key == KeyboardKey.F11)
            {
                FullscreenRequested = true;
            }
            else if (key == KeyboardKey.F12)
            {
                ScreenshotRequested = true;
            }
        }

        _keys.Clear();
        return tap;
    }

    /// <summary>The game's name of a key, or null for a key it does not use (letters are typed as characters).</summary>
    internal static string? NameOf(KeyboardKey key, bool shift, bool typing) => key switch
    {
        KeyboardKey.Tab => shift ? "Shift+Tab" : "Tab",
        KeyboardKey.Escape => "Escape",
        KeyboardKey.Enter or KeyboardKey.KpEnter => "Enter",
        KeyboardKey.Up => "Up",
        KeyboardKey.Down => "Down",
        KeyboardKey.Left => "Left",
        KeyboardKey.Right => "Right",
        KeyboardKey.Home => "Home",
        KeyboardKey.End => "End",
        KeyboardKey.Delete => "Delete",
        KeyboardKey.Backspace => "Backspace",
        KeyboardKey.F11 => "F11",
        KeyboardKey.F12 => "F12",
        KeyboardKey.Pause => KeyNames.Pause,
        // While typing these are text, which comes as characters.
        KeyboardKey.Space when !typing => "Space",
        KeyboardKey.P when !typing => KeyNames.Pause,
        _ => null,
    };

    // The keys' call has already taken the queue in.
    private void PollCharacters(InputFrame frame)
    {
        frame.Characters.AddRange(_characters);
        _characters.Clear();
    }

    private void PollSteering(InputFrame frame, bool focused, bool typing)
    {
        var arrows = !focused;
        var letters = !typing;
        var left = (arrows && _devices.IsKeyDown(KeyboardKey.Left)) || (letters && _devices.IsKeyDown(KeyboardKey.A));
        var right = (arrows && _devices.IsKeyDown(KeyboardKey.Right)) || (letters && _devices.IsKeyDown(KeyboardKey.D));
        // Both held: the finger stays down where it is.
        _steering.Update(frame, left || right, (right ? 1f : 0f) - (left ? 1f : 0f), _devices.FrameSeconds);
    }
}
