using System.Numerics;
using Desktop.Input;
using Platform.Input;
using Raylib_cs;

namespace Game.Tests.Input;

/// <summary>Window devices a test fills: what arrived since the last frame, and what is held.</summary>
internal sealed class FakeDevices : IInputDevices
{
    public readonly Queue<KeyboardKey> Keys = new();
    public readonly Queue<int> Characters = new();
    public readonly List<MouseButtonEvent> MouseEvents = new();
    public readonly HashSet<KeyboardKey> Held = new();

    public bool IsReady => true;

    public Vector2 RenderSize { get; set; } = new(540, 960);

    public Vector2 WindowSize => RenderSize;

    public bool IsFocused { get; set; } = true;

    public bool IsMinimised { get; set; }

    public float FrameSeconds => 1f / 60f;

    public int TouchCount => 0;

    public Vector2 MousePosition { get; set; }

    public GamepadState Gamepad { get; set; }

    public int TouchId(int index) => index;

    public Vector2 TouchPosition(int index) => Vector2.Zero;

    public void TakeMouseButtonEvents(List<MouseButtonEvent> into)
    {
        into.AddRange(MouseEvents);
        MouseEvents.Clear();
    }

    public KeyboardKey NextKeyPressed() => Keys.Count > 0 ? Keys.Dequeue() : KeyboardKey.Null;

    public bool IsKeyDown(KeyboardKey key) => Held.Contains(key);

    public bool IsKeyRepeated(KeyboardKey key) => false;

    public int NextCharacter() => Characters.Count > 0 ? Characters.Dequeue() : 0;

    /// <summary>A click at a point given in window pixels (y down), pressed and let go before the next frame.</summary>
    public void QuickClick(Vector2 at)
    {
        MouseEvents.Add(new MouseButtonEvent(true, at));
        MouseEvents.Add(new MouseButtonEvent(false, at));
    }
}
