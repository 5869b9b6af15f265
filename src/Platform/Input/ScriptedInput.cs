using System.Numerics;

namespace Platform.Input;

/// <summary>
/// Input for tests and replays: finger down, move and up at given frames. A finger stays where it was last put
/// until it is moved or lifted.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly SortedDictionary<long, List<Action<ScriptedInput>>> _script = new();
    private readonly Dictionary<int, Vector2> _down = new();
    private readonly List<int> _upThisFrame = new();
    private readonly Dictionary<int, Vector2> _upPositions = new();
    private readonly List<string> _keys = new();
    private readonly List<int> _chars = new();
    private GamepadState _pad;

    // A finger is seen to touch or lift at most once per frame: two taps in a row (the first one's lift and the
    // second one's touch in one frame), or a touch and a lift scripted in one frame, would otherwise hide a touch.
    // Changes beyond the first wait, in order, for the frames that follow.
    private readonly List<int> _changedThisFrame = new();
    private readonly List<FingerChange> _waiting = new();
    private readonly List<FingerChange> _stillWaiting = new();

    public ScriptedInput(float screenWidth = 1080, float screenHeight = 1920)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
    }

    public float ScreenWidth { get; set; }

    public float ScreenHeight { get; set; }

    /// <summary>The finger touches down at <paramref name="position"/> in frame <paramref name="frame"/>.</summary>
    public ScriptedInput Down(long frame, Vector2 position, int finger = 0) => At(frame, s => s.Change(new FingerChange(finger, ChangeKind.Down, position)));

    public ScriptedInput Move(long frame, Vector2 position, int finger = 0) => At(frame, s => s.Change(new FingerChange(finger, ChangeKind.Move, position)));

    public ScriptedInput Up(long frame, int finger = 0) => At(frame, s => s.Change(new FingerChange(finger, ChangeKind.Up, default)));

    /// <summary>Down at <paramref name="from"/> in frame <paramref name="start"/>, a straight drag to <paramref name="to"/> over <paramref name="frames"/> frames, then up.</summary>
    public ScriptedInput Drag(long start, Vector2 from, Vector2 to, int frames, int finger = 0, bool lift = true)
    {
        Down(start, from, finger);
        for (var i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)frames);
            Move(start + i, p, finger);
        }

        return lift ? Up(start + frames + 1, finger) : this;
    }

    /// <summary>A tap: down in one frame, up in the next.</summary>
    public ScriptedInput Tap(long frame, Vector2 position, int finger = 0) => Down(frame, position, finger).Up(frame + 1, finger);

    public ScriptedInput Key(long frame, string key) => At(frame, s => s._keys.Add(key));

    public ScriptedInput Type(long frame, string text) => At(frame, s =>
    {
        foreach (var rune in text.EnumerateRunes())
        {
            s._chars.Add(rune.Value);
        }
    });

    /// <summary>From frame <paramref name="frame"/> on, a connected gamepad holds <paramref name="buttons"/> and its stick at <paramref name="stick"/>.</summary>
    public ScriptedInput Pad(long frame, GamepadButtons buttons, Vector2 stick = default) =>
        At(frame, s => s._pad = new GamepadState(true, buttons, stick));

    /// <summary>A gamepad button pressed in one frame and let go in the next (the pad stays connected).</summary>
    public ScriptedInput PadPress(long frame, GamepadButtons button) => Pad(frame, button).Pad(frame + 1, GamepadButtons.None);

    /// <summary>Runs an arbitrary change of the script's state at a frame.</summary>
    public ScriptedInput At(long frame, Action<ScriptedInput> action)
    {
        if (!_script.TryGetValue(frame, out var list))
        {
            list = new List<Action<ScriptedInput>>();
            _script[frame] = list;
        }

        list.Add(action);
        return this;
    }

    public void Poll(long frameNumber, InputFrame frame)
    {
        _upThisFrame.Clear();
        _upPositions.Clear();
        _changedThisFrame.Clear();
        _keys.Clear();
        _chars.Clear();
        if (_waiting.Count > 0)
        {
            // Last frame's leftovers come before this frame's script.
            _stillWaiting.AddRange(_waiting);
            _waiting.Clear();
            foreach (var change in _stillWaiting)
            {
                Change(change);
            }

            _stillWaiting.Clear();
        }

        if (_script.TryGetValue(frameNumber, out var actions))
        {
            foreach (var action in actions)
            {
                action(this);
            }
        }

        frame.ScreenWidth = ScreenWidth;
        frame.ScreenHeight = ScreenHeight;
        foreach (var (id, position) in _down)
        {
            frame.Pointers.Add(new PointerState(id, true, position));
        }

        foreach (var id in _upThisFrame)
        {
            frame.Pointers.Add(new PointerState(id, false, _upPositions[id]));
        }

        frame.KeysPressed.AddRange(_keys);
        frame.Characters.AddRange(_chars);
        frame.Gamepad = _pad;
    }

    private void Change(FingerChange change)
    {
        var finger = change.Finger;
        if (_changedThisFrame.Contains(finger) && change.Kind != ChangeKind.Move || IsWaiting(finger))
        {
            _waiting.Add(change);
            return;
        }

        switch (change.Kind)
        {
            case ChangeKind.Down:
                if (!_down.ContainsKey(finger))
                {
                    _changedThisFrame.Add(finger);
                }

                _down[finger] = change.Position;
                break;
            case ChangeKind.Move:
                if (_down.ContainsKey(finger))
                {
                    _down[finger] = change.Position;
                }

                break;
            case ChangeKind.Up:
                if (_down.Remove(finger, out var last))
                {
                    _changedThisFrame.Add(finger);
                    _upThisFrame.Add(finger);
                    _upPositions[finger] = last;
                }

                break;
        }
    }

    private bool IsWaiting(int finger)
    {
        foreach (var change in _waiting)
        {
            if (change.Finger == finger)
            {
                return true;
            }
        }

        return false;
    }

    private enum ChangeKind
    {
        Down,
        Move,
        Up,
    }

    private readonly record struct FingerChange(int Finger, ChangeKind Kind, Vector2 Position);
}
