using System.Numerics;

namespace Platform.Input;

/// <summary>
/// The touches of this frame with their phases, built from the host's pointer states, and the screen size.
/// A lifted finger is reported once with phase Ended, then dropped.
/// </summary>
public sealed class TouchInput
{
    private readonly List<Touch> _touches = new();
    private readonly Dictionary<int, Vector2> _down = new();
    private readonly List<int> _released = new();
    private readonly HashSet<int> _seen = new();
    private readonly List<string> _keys = new();

    public int TouchCount => _touches.Count;

    public float ScreenWidth { get; private set; } = 1080;

    public float ScreenHeight { get; private set; } = 1920;

    public Touch GetTouch(int index) => _touches[index];

    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>Keys pressed this frame.</summary>
    public IReadOnlyList<string> KeysPressed => _keys;

    public bool WasKeyPressed(string key)
    {
        foreach (var k in _keys)
        {
            if (k == key)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Characters typed this frame.</summary>
    public IReadOnlyList<int> Characters { get; private set; } = Array.Empty<int>();

    /// <summary>Raised for each finger that touched down this frame, after the touches are updated.</summary>
    internal event Action<Touch>? FingerBegan;

    internal event Action<Touch>? FingerEnded;

    internal void Update(InputFrame frame)
    {
        ScreenWidth = frame.ScreenWidth;
        ScreenHeight = frame.ScreenHeight;
        _keys.Clear();
        _keys.AddRange(frame.KeysPressed);
        Characters = frame.Characters;
        _touches.Clear();
        _seen.Clear();

        foreach (var pointer in frame.Pointers)
        {
            if (!_seen.Add(pointer.FingerId))
            {
                continue;
            }

            var wasDown = _down.TryGetValue(pointer.FingerId, out var previous);
            if (pointer.IsDown)
            {
                var phase = !wasDown ? TouchPhase.Began : pointer.Position != previous ? TouchPhase.Moved : TouchPhase.Stationary;
                var delta = wasDown ? pointer.Position - previous : Vector2.Zero;
                _touches.Add(new Touch(pointer.FingerId, phase, pointer.Position, delta));
                _down[pointer.FingerId] = pointer.Position;
            }
            else if (wasDown)
            {
                _touches.Add(new Touch(pointer.FingerId, TouchPhase.Ended, pointer.Position, pointer.Position - previous));
                _down.Remove(pointer.FingerId);
            }
        }

        // A finger the host stopped reporting has been lifted where it last was.
        _released.Clear();
        foreach (var id in _down.Keys)
        {
            if (!_seen.Contains(id))
            {
                _released.Add(id);
            }
        }

        foreach (var id in _released)
        {
            var last = _down[id];
            _down.Remove(id);
            _touches.Add(new Touch(id, TouchPhase.Ended, last, Vector2.Zero));
        }

        foreach (var touch in _touches)
        {
            if (touch.Phase == TouchPhase.Began)
            {
                FingerBegan?.Invoke(touch);
            }
            else if (touch.Phase == TouchPhase.Ended)
            {
                FingerEnded?.Invoke(touch);
            }
        }
    }
}
