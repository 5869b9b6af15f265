using Characters;
using Miscellaneous;
using Platform.Cameras;
using Platform.Input;
using Platform.UI;

namespace Content.Screens;

/// <summary>
/// Runs the level HUD while the level state shows it: the steering hint pulses from the moment the camera has
/// swung out of the menu's close-up (while it swings, the climber crosses the middle of the screen) until the
/// player's first touch, the gauge's needle kicks at each catch and each power-up, and the top band reads out
/// the climb: how far it is to the top, the people on the rope against what it holds (warning when one more would
/// be too heavy), and what the run is earning (people touched, and the points they pay at the finish). Numbers are
/// written only when they change.
/// </summary>
public sealed class LevelHud : Component
{
    public const string FullWarning = "One more is too heavy!";
    public const string OverWarning = "Too heavy! Grab a power-up!";

    public CoreGameState? core;
    public CharacterCatchCollider? catchCollider;
    public CoinManager? coins;

    public UiImage? progressFill;

    public UiImage? ropePill;
    public TextLabel? ropeText;
    public TextLabel? warningText;

    /// <summary>The dark plate behind the warning, so it reads over bright rock; shown only with a warning.</summary>
    public SceneObject? warningPlate;
    public TextLabel? touchedText;
    public TextLabel? pointsText;

    private bool _hinting;
    private bool _hintShown;
    private float _startY;
    private float _finishY;
    private int _shownLoaded;
    private int _shownLimit;
    private int _shownTouched;
    private int _shownLoad;
    private float _pulse;

    // Subscribed while the level loads and for the screen's life: adding and removing handlers at every level
    // start and end made new delegates. The handlers act only while the screen shows.
    private bool _subscribed;

    public bool IsHinting => _hinting;

    /// <summary>How far the climb has come from its start to the finish, 0 to 1.</summary>
    public float Progress { get; private set; }

    protected override void OnCreate()
    {
        // Room for the longest readouts (a rope of 99/99, a run's points near a long's limit), so writing them allocates nothing.
        ropeText?.Reserve(8);
        touchedText?.Reserve(20);
        pointsText?.Reserve(21);
        Engine.Gestures.FingerDown += OnFingerDown;
        if (catchCollider is not null)
        {
            catchCollider.OnVictimCollide += Kick;
            catchCollider.OnPowerUp += Kick;
            catchCollider.OnSmallPowerUp += Kick;
        }

        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed)
        {
            return;
        }

        Engine.Gestures.FingerDown -= OnFingerDown;
        if (catchCollider is not null)
        {
            catchCollider.OnVictimCollide -= Kick;
            catchCollider.OnPowerUp -= Kick;
            catchCollider.OnSmallPowerUp -= Kick;
        }
    }

    protected override void OnActivate()
    {
        // The touch that started the climb went down before this screen came up: it is not the first touch.
        _hinting = true;
        _hintShown = false;

        _startY = Man?.Transform.Position.Y ?? 0f;
        _finishY = World.Scenes.FindFirst<Finish>()?.Transform.Position.Y ?? _startY;
        _shownLoaded = _shownLimit = _shownTouched = _shownLoad = -1;
        _pulse = 0f;
        Refresh();
    }

    protected override void OnDeactivate()
    {
        if (_hinting)
        {
            EndHint();
        }
    }

    protected override void OnFrame()
    {
        ShowHintOnceSettled();
        Refresh();
    }

    private void ShowHintOnceSettled()
    {
        if (_hinting && !_hintShown && Engine.GetSystem<CameraRig>() is { IsSettled: true })
        {
            _hintShown = true;
            core?.StartTapTextAnimation();
        }
    }

    private Prefabs.Characters.ManCharacter? Man => core?.trackManager?.manCharacter;

    private void Refresh()
    {
        ShowProgress();
        ShowRope();
        ShowEarnings();
    }

    private void ShowProgress()
    {
        if (Man is not { } man)
        {
            return;
        }

        var span = _finishY - _startY;
        Progress = span > 0f ? Math.Clamp((man.Transform.Position.Y - _startY) / span, 0f, 1f) : 0f;
        if (progressFill is not null)
        {
            progressFill.FillAmount = Progress;
        }
    }

    private void ShowRope()
    {
        if (Man?.GetSlotsManager() is not { } slots)
        {
            return;
        }

        // The demo's caption covers the rope's readout; a warning peeking out under it would read as a fault.
        var demo = Autoplay.AttractMode.Of(Engine) is { IsDemonstrating: true };
        ropePill?.SceneObject.SetActive(!demo);
        var load = demo ? 0 : slots.IsOverloaded ? 2 : slots.IsFull ? 1 : 0;
        if (slots.loadedSlots != _shownLoaded || slots.weightLimit != _shownLimit)
        {
            _shownLoaded = slots.loadedSlots;
            _shownLimit = slots.weightLimit;
            if (ropeText is not null)
            {
                ropeText.SetText($"{_shownLoaded}/{_shownLimit}");
            }
        }

        if (load != _shownLoad)
        {
            _shownLoad = load;
            if (warningText is not null)
            {
                warningText.Text = load switch { 2 => OverWarning, 1 => FullWarning, _ => string.Empty };
                warningText.Color = load == 2 ? OverText : ScreenStyle.Gold;
            }

            warningPlate?.SetActive(load > 0);

            if (ropePill is not null)
            {
                ropePill.Color = load switch { 2 => RopeOver, 1 => RopeFull, _ => RopeCalm };
            }
        }

        // A full or overloaded rope flashes, faster when it is already too heavy. It changes colour, not size or
        // place: the screen's layout is part of a run's recorded state, and a window lays out once more as it draws.
        if (load > 0 && ropePill is not null)
        {
            _pulse += GameTime.Delta * (load == 2 ? 3f : 1.6f);
            var glow = MathF.Abs(MathF.Sin(_pulse * MathF.PI));
            ropePill.Color = Color.Lerp(RopeDark, load == 2 ? RopeOver : RopeFull, 0.35f + 0.65f * glow);
        }
    }

    private void ShowEarnings()
    {
        if (coins is null || coins.coinsSpriteCount == _shownTouched)
        {
            return;
        }

        _shownTouched = coins.coinsSpriteCount;
        if (touchedText is not null)
        {
            touchedText.SetText($"{_shownTouched}");
        }

        // The finish pays one coin more than the people touched.
        if (pointsText is not null)
        {
            pointsText.SetText($"+{coins.coinIncrease * (_shownTouched + 1L)}");
        }
    }

    private static readonly Color RopeCalm = ScreenStyle.Night.WithAlpha(0.75f);
    private static readonly Color RopeFull = Color.ParseHex("#E07A00");
    private static readonly Color RopeOver = Color.ParseHex("#FF4D6D");
    private static readonly Color RopeDark = ScreenStyle.Night.WithAlpha(0.9f);

    // Pale, for it is read over the orange and brown of the rock.
    private static readonly Color OverText = Color.ParseHex("#FFD6DE");

    private void OnFingerDown(Finger finger)
    {
        if (_hinting && IsActiveAndEnabled)
        {
            EndHint();
            core?.speedometer?.SetActive(true);
        }
    }

    private void EndHint()
    {
        _hinting = false;
        _hintShown = false;
        core?.StopTapTextAnimation();
    }

    private void Kick()
    {
        if (IsActiveAndEnabled)
        {
            core?.TriggerArrow();
        }
    }
}
