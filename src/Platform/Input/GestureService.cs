using System.Numerics;

namespace Platform.Input;

/// <summary>A finger as the gesture service tracks it from touch-down to lift.</summary>
public sealed class Finger
{
    internal Finger(int index) => Index = index;

    public int Index { get; }

    public bool IsDown { get; internal set; }

    /// <summary>Whether the finger was over a UI element when it touched down.</summary>
    public bool StartedOverGui { get; internal set; }

    public Vector2 StartScreenPosition { get; internal set; }

    public Vector2 ScreenPosition { get; internal set; }

    /// <summary>Movement since the last physics step consumed it (pixels).</summary>
    public Vector2 PendingDelta { get; internal set; }
}

/// <summary>
/// Finger-down and finger-up events with the started-over-UI flag, the average screen movement of a set of
/// fingers, and the dampening factor. Movement accumulates from frame to frame and is consumed by each physics
/// step, so a drag is applied once however many frames or steps it spans.
/// </summary>
public sealed class GestureService
{
    private readonly Dictionary<int, Finger> _fingers = new();
    private readonly List<Finger> _active = new();

    public event Action<Finger>? FingerDown;

    public event Action<Finger>? FingerUp;

    /// <summary>Answers whether a screen point is over a UI element; the UI system sets it.</summary>
    public Func<int, Vector2, bool>? IsOverUi { get; set; }

    public IReadOnlyList<Finger> ActiveFingers => _active;

    internal void Update(TouchInput touches)
    {
        // By index: a foreach over the read-only list interface would box an enumerator every frame.
        for (var i = 0; i < touches.TouchCount; i++)
        {
            var touch = touches.GetTouch(i);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    {
                        var finger = GetOrCreate(touch.FingerId);
                        finger.IsDown = true;
                        finger.StartScreenPosition = touch.Position;
                        finger.ScreenPosition = touch.Position;
                        finger.PendingDelta = Vector2.Zero;
                        finger.StartedOverGui = IsOverUi?.Invoke(touch.FingerId, touch.Position) ?? false;
                        _active.Add(finger);
                        FingerDown?.Invoke(finger);
                        break;
                    }

                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (_fingers.TryGetValue(touch.FingerId, out var moving) && moving.IsDown)
                    {
                        moving.PendingDelta += touch.Position - moving.ScreenPosition;
                        moving.ScreenPosition = touch.Position;
                    }

                    break;

                case TouchPhase.Ended:
                    if (_fingers.TryGetValue(touch.FingerId, out var lifted) && lifted.IsDown)
                    {
                        lifted.PendingDelta += touch.Position - lifted.ScreenPosition;
                        lifted.ScreenPosition = touch.Position;
                        lifted.IsDown = false;
                        _active.Remove(lifted);
                        FingerUp?.Invoke(lifted);
                    }

                    break;
            }
        }
    }

    /// <summary>Called by the engine after each physics step: the movement seen so far has been used.</summary>
    internal void ConsumeMovement()
    {
        foreach (var finger in _fingers.Values)
        {
            finger.PendingDelta = Vector2.Zero;
        }
    }

    /// <summary>The average screen movement of <paramref name="fingers"/> in pixels; zero for an empty list.</summary>
    public Vector2 GetScreenDelta(IReadOnlyList<Finger> fingers)
    {
        if (fingers.Count == 0)
        {
            return Vector2.Zero;
        }

        var sum = Vector2.Zero;
        for (var i = 0; i < fingers.Count; i++)
        {
            sum += fingers[i].PendingDelta;
        }

        return sum / fingers.Count;
    }

    /// <summary>The fraction of a remaining value to apply over <paramref name="deltaTime"/>: 1 for negative damping.</summary>
    public static float DampenFactor(float damping, float deltaTime)
    {
        if (damping < 0f)
        {
            return 1f;
        }

        var f = 1f - MathF.Exp(-damping * deltaTime);
        return f < 0f ? 0f : f > 1f ? 1f : f;
    }

    private Finger GetOrCreate(int id)
    {
        if (!_fingers.TryGetValue(id, out var finger))
        {
            finger = new Finger(id);
            _fingers[id] = finger;
        }

        return finger;
    }
}
