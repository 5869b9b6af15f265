using Characters;
using Platform.Input;
using Platform.Physics;
using Platform.UI;

namespace Autoplay;

/// <summary>
/// A player made of code, fed to the engine as input: it taps to start, steers the climber toward people,
/// power-ups and drop-off ledges and away from hazards with a short look-ahead, and presses the retry and
/// next-level controls. It works the same headless and in the window.
/// </summary>
public sealed class AutoplayPlayer : IInputSource
{
    /// <summary>The finger the autoplay player drags with; kept apart from the mouse and the keyboard's.</summary>
    public const int FingerId = 200;

    private const float LookAhead = 9f;
    private const float LaneStep = 0.2f;
    private const float MaxStepPerFrame = 0.18f;

    // Every ten frames the colliders within this much of the look-ahead window are picked from all active ones; a
    // hazard falls or swings far less than that in ten frames, so the window of each frame is read from them alone.
    private const int ScanFrames = 10;
    private const float ScanMargin = 12f;

    private readonly IInputSource? _inner;
    private readonly List<BoxCollider> _near = new();
    private readonly List<Candidate> _candidates = new();
    private readonly List<UiButton> _buttons = new();
    private Engine? _activeEngine;
    private Platform.Scenes.ActiveComponentSet<Collider>? _active;
    private long _lastScan = -100;
    private bool _fingerDown;
    private bool _liftNext;
    private Vector2 _finger;
    private long _tapFrame = -1;
    private Vector2 _tapAt;
    private long _stateSince;
    private string _state = string.Empty;

    /// <param name="inner">Real input to pass through as well (the window's mouse and keys), or none.</param>
    public AutoplayPlayer(IInputSource? inner = null) => _inner = inner;

    /// <summary>The lane position the player last aimed for, for tests and tools.</summary>
    public float TargetX { get; private set; }

    public void Poll(long frameNumber, InputFrame frame)
    {
        _inner?.Poll(frameNumber, frame);
        if (!Engine.HasCurrent)
        {
            return;
        }

        // Asked for once per engine, from the first frame on: the set is filled by one walk of the scenes, which
        // belongs to the menu's frames rather than the first frame of play.
        if (_activeEngine != Engine.Current)
        {
            _activeEngine = Engine.Current;
            _active = World.Scenes.Active<Collider>();
        }

        var state = GameManager.instance?.topState?.GetName() ?? string.Empty;
        if (state != _state)
        {
            _state = state;
            _stateSince = frameNumber;
            Lift(frame);
        }

        // A tap is a finger down in one frame and up in the next.
        if (_tapFrame == frameNumber - 1)
        {
            frame.Pointers.Add(new PointerState(FingerId, false, _tapAt));
            return;
        }

        var waited = frameNumber - _stateSince;
        switch (state)
        {
            case "MainMenuState":
                if (GameManager.instance!.topState is MainMenuState { IsLevelLoaded: true, isSettingsMenuActive: false } && waited > 20)
                {
                    Tap(frameNumber, new Vector2(frame.ScreenWidth * 0.5f, frame.ScreenHeight * 0.55f), frame);
                }

                break;
            case "CoreGameState":
                Steer(frameNumber, frame);
                break;
            case "DeathMenuState":
                if (waited > 60 && waited % 30 == 0)
                {
                    PressButtonBoundTo(nameof(DeathMenuState.TryAgain), frameNumber, frame);
                }

                break;
            case "FinishMenuState":
                if (waited > 60 && waited % 30 == 0)
                {
                    PressButtonBoundTo("GoToTheNextLevel", frameNumber, frame);
                }

                break;
        }
    }

    private void Tap(long frameNumber, Vector2 at, InputFrame frame)
    {
        _tapFrame = frameNumber;
        _tapAt = at;
        frame.Pointers.Add(new PointerState(FingerId, true, at));
    }

    private void Lift(InputFrame frame)
    {
        if (_fingerDown)
        {
            frame.Pointers.Add(new PointerState(FingerId, false, _finger));
            _fingerDown = false;
        }
    }

    private void PressButtonBoundTo(string method, long frameNumber, InputFrame frame)
    {
        _buttons.Clear();
        World.Scenes.FindAll(_buttons);
        foreach (var button in _buttons)
        {
            if (!button.Interactable || !button.IsActiveAndEnabled)
            {
                continue;
            }

            foreach (var binding in button.OnClick)
            {
                if (binding.Method == method && button.GetComponent<UiRect>() is { } rect)
                {
                    Tap(frameNumber, rect.Rect.Center, frame);
                    return;
                }
            }
        }
    }

    private void Steer(long frameNumber, InputFrame frame)
    {
        var track = TrackManager.instance;
        var man = track?.manCharacter;
        var touch = track?.сharacterTouchControl;
        if (man is null || touch is null)
        {
            return;
        }

        var position = man.Transform.Position;
        if (frameNumber - _lastScan >= ScanFrames)
        {
            _lastScan = frameNumber;
            ScanNear(position.Y);
        }

        TargetX = ChooseLane(position, man, touch.slideLimit > 0 ? touch.slideLimit : 2f);

        if (_liftNext)
        {
            _liftNext = false;
            Lift(frame);
            return;
        }

        var pixelsPerUnit = frame.ScreenWidth / 9f / (touch.sensitivity == 0f ? 1f : touch.sensitivity);
        if (touch.isInverse)
        {
            pixelsPerUnit = -pixelsPerUnit;
        }

        if (!_fingerDown)
        {
            _finger = new Vector2(frame.ScreenWidth * 0.5f, frame.ScreenHeight * 0.45f);
            _fingerDown = true;
            frame.Pointers.Add(new PointerState(FingerId, true, _finger));
            return;
        }

        var still = TargetX - (position.X + touch.remainingTranslation.X);
        var dx = Math.Clamp(still, -MaxStepPerFrame, MaxStepPerFrame) * pixelsPerUnit;
        var next = _finger with { X = _finger.X + dx };
        if (next.X < frame.ScreenWidth * 0.05f || next.X > frame.ScreenWidth * 0.95f)
        {
            // Out of room to drag: lift and put the finger down again in the middle.
            _liftNext = true;
            frame.Pointers.Add(new PointerState(FingerId, true, _finger));
            return;
        }

        _finger = next;
        frame.Pointers.Add(new PointerState(FingerId, true, _finger));
    }

    private float ChooseLane(Vector3 climber, Prefabs.Characters.ManCharacter man, float limit)
    {
        var slots = man._slotsManager;
        var loaded = slots?.loadedSlots ?? 0;
        var capacity = slots?.weightLimit ?? 4;
        var best = climber.X;
        var bestScore = float.NegativeInfinity;
        var reach = 0.75f * MathF.Max(1f, man.currentScale);

        // What each collider in the window adds does not depend on the lane: worked out once, not once per lane.
        _candidates.Clear();
        foreach (var box in _near)
        {
            if (!box.IsActiveAndEnabled)
            {
                continue;
            }

            var weight = Weight(box.Tag, loaded, capacity);
            if (weight == 0f)
            {
                continue;
            }

            var centre = box.Transform.TransformPoint(box.Centre);
            var dy = centre.Y - climber.Y;
            if (dy < -1f || dy > LookAhead)
            {
                continue;
            }

            // The catch volume grows with the climber, so its reach does too.
            var halfWidth = MathF.Abs(box.Size.X * box.Transform.LossyScale.X) * 0.5f + reach;
            var nearness = 1f - Math.Max(0f, dy) / (LookAhead + 1f);
            _candidates.Add(new Candidate(centre.X, halfWidth, weight, nearness));
        }

        for (var x = -limit; x <= limit + 0.001f; x += LaneStep)
        {
            var score = -0.15f * MathF.Abs(x - climber.X);
            foreach (var candidate in _candidates)
            {
                var gap = MathF.Abs(candidate.X - x);
                if (gap > candidate.HalfWidth + 0.4f)
                {
                    continue;
                }

                var overlap = gap <= candidate.HalfWidth ? 1f : 1f - (gap - candidate.HalfWidth) / 0.4f;
                score += candidate.Weight * overlap * candidate.Nearness;
            }

            if (score > bestScore)
            {
                bestScore = score;
                best = x;
            }
        }

        return best;
    }

    // The active box colliders of the kinds the player cares about whose centre lies near the look-ahead window.
    private void ScanNear(float climberY)
    {
        _near.Clear();
        var active = _active!;
        for (var i = 0; i < active.Count; i++)
        {
            if (active[i] is not BoxCollider box || !Matters(box.Tag))
            {
                continue;
            }

            var dy = box.Transform.TransformPoint(box.Centre).Y - climberY;
            if (dy >= -1f - ScanMargin && dy <= LookAhead + ScanMargin)
            {
                _near.Add(box);
            }
        }
    }

    private static bool Matters(string tag) => Weight(tag, 0, 1) != 0f || Weight(tag, 1, 1) != 0f;

    private readonly record struct Candidate(float X, float HalfWidth, float Weight, float Nearness);

    private static float Weight(string tag, int loaded, int capacity) => tag switch
    {
        "PropMan" => loaded < capacity ? 4f : -3f,
        "PowerUp" => 3f,
        "SmallPowerUp" => 2f,
        "DropOffPoint" => loaded > 0 ? 5f : 0.5f,
        "DeadlyObstacle" or "SawObstacle" or "SpearsObstacle" or "MovableSaw" or "HammerObstacle" or "SpinningSaw" or "FallingObstacleItem" => -40f,
        // A slide only sets the climber back, but it climbs straight into the patch again: steer well clear.
        "Trap" => -10f,
        "DestructibleObstacle" => -20f,
        "SlickObstacle" => -20f,
        "SlickObstacleNoDamage" => -15f,
        _ => 0f,
    };
}
