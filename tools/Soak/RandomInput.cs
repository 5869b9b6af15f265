using Platform;
using System.Numerics;
using Platform.Input;
using Platform.UI;

namespace Soak;

/// <summary>
/// Hostile input from a seeded source: up to three fingers touching, dragging and lifting anywhere (often on the
/// buttons that are up), keys the desktop passes on, typed code points (control characters, Cyrillic, emoji and
/// values that are no character at all) and sudden screen sizes. It plays in stretches, and between them the
/// autoplay player has the controls, so the game keeps moving between its screens and levels.
/// </summary>
public sealed class RandomInput : IInputSource
{
    private static readonly string[] Keys =
    [
        "Escape", "Tab", "Shift+Tab", "Enter", "Space", "Up", "Down", "Left", "Right", "Home", "End", "Delete", "Backspace", "F11", "F12",
    ];

    private static readonly int[] OddCharacters = [0, 7, 9, 10, 13, 0x7F, 0x410, 0x44F, 0x1F600, 0xFFFD, 0xD800, 0x10FFFF, 0x110000, -1];

    private readonly Random _random;
    private readonly IInputSource _autoplay;
    private readonly Dictionary<int, Vector2> _down = new();
    private readonly List<int> _fingers = new();
    private readonly List<UiButton> _buttons = new();
    private float _width = 1080;
    private float _height = 1920;

    /// <param name="randomFrames">Frames of each stretch of random input.</param>
    /// <param name="autoplayFrames">Frames of each stretch of autoplay between them.</param>
    public RandomInput(int seed, IInputSource autoplay, int randomFrames = 600, int autoplayFrames = 1800)
    {
        _random = new Random(seed);
        _autoplay = autoplay;
        RandomFrames = randomFrames;
        AutoplayFrames = autoplayFrames;
    }

    public int RandomFrames { get; }

    public int AutoplayFrames { get; }

    /// <summary>Events sent so far, by kind, for the figures.</summary>
    public long Touches { get; private set; }

    public long KeyPresses { get; private set; }

    public long Characters { get; private set; }

    public long Resizes { get; private set; }

    public void Poll(long frameNumber, InputFrame frame)
    {
        var inCycle = frameNumber % (RandomFrames + AutoplayFrames);
        if (inCycle >= RandomFrames)
        {
            LiftAll(frame);
            frame.ScreenWidth = _width;
            frame.ScreenHeight = _height;
            _autoplay.Poll(frameNumber, frame);
            return;
        }

        if (_random.NextDouble() < 0.002)
        {
            // A window dragged to an odd size, now and then a tiny or a huge one.
            (_width, _height) = _random.Next(4) switch
            {
                0 => (64f, 64f),
                1 => (16384f, 16384f),
                2 => (1080f, 1920f),
                _ => (_random.Next(64, 4000), _random.Next(64, 4000)),
            };
            Resizes++;
        }

        frame.ScreenWidth = _width;
        frame.ScreenHeight = _height;
        Fingers(frame);

        if (_random.NextDouble() < 0.03)
        {
            frame.KeysPressed.Add(Keys[_random.Next(Keys.Length)]);
            KeyPresses++;
        }

        if (_random.NextDouble() < 0.03)
        {
            var count = _random.Next(1, 4);
            for (var i = 0; i < count; i++)
            {
                frame.Characters.Add(_random.Next(3) switch
                {
                    0 => OddCharacters[_random.Next(OddCharacters.Length)],
                    1 => _random.Next(0x20, 0x7F),
                    _ => _random.Next(0, 0x110000),
                });
            }

            Characters += count;
        }
    }

    private void Fingers(InputFrame frame)
    {
        _fingers.Clear();
        _fingers.AddRange(_down.Keys);
        foreach (var finger in _fingers)
        {
            var roll = _random.NextDouble();
            if (roll < 0.08)
            {
                frame.Pointers.Add(new PointerState(finger, false, _down[finger]));
                _down.Remove(finger);
                continue;
            }

            var p = _down[finger];
            if (roll < 0.7)
            {
                p += new Vector2((float)(_random.NextDouble() - 0.5) * 120f, (float)(_random.NextDouble() - 0.5) * 120f);
            }
            else if (roll < 0.72)
            {
                // A jump off the screen and back is what a touch screen reports at its edges.
                p = new Vector2((float)(_random.NextDouble() * 3 - 1) * _width, (float)(_random.NextDouble() * 3 - 1) * _height);
            }

            _down[finger] = p;
            frame.Pointers.Add(new PointerState(finger, true, p));
        }

        if (_down.Count < 3 && _random.NextDouble() < 0.05)
        {
            var finger = _random.Next(3);
            if (!_down.ContainsKey(finger))
            {
                var at = _random.NextDouble() < 0.4 && ButtonCentre() is { } centre
                    ? centre
                    : new Vector2((float)_random.NextDouble() * _width, (float)_random.NextDouble() * _height);
                _down[finger] = at;
                frame.Pointers.Add(new PointerState(finger, true, at));
                Touches++;
            }
        }
    }

    private Vector2? ButtonCentre()
    {
        if (!Engine.HasCurrent)
        {
            return null;
        }

        _buttons.Clear();
        Engine.Current.Scenes.FindAll(_buttons);
        if (_buttons.Count == 0)
        {
            return null;
        }

        var button = _buttons[_random.Next(_buttons.Count)];
        return button.GetComponent<UiRect>() is { } rect ? rect.Rect.Center : null;
    }

    private void LiftAll(InputFrame frame)
    {
        foreach (var (finger, at) in _down)
        {
            frame.Pointers.Add(new PointerState(finger, false, at));
        }

        _down.Clear();
    }
}
