using Characters;
using Platform.Physics;
using Platform.UI;
using Prefabs.Victims;

/// <summary>
/// Teaches a new player the game once, a short line at the moment each thing first matters: steering as the first
/// climb starts, touching people as one comes near, keeping clear of a deadly hazard as one comes near, dropping
/// people at a ledge as one comes near with someone on the rope, and the weight once the rope is full. A lesson is
/// stored as seen when it shows, so it never comes back; one that a climb gives no moment for waits for a later one.
/// One lesson shows at a time, for <see cref="ShowSeconds"/>; the weight's cuts short any other, for it matters at once.
/// </summary>
public class TutorialHints : Component
{
    /// <summary>The lessons, one stored bit each.</summary>
    [Flags]
    public enum Lesson
    {
        None = 0,
        Steer = 1,
        People = 2,
        Hazard = 4,
        Ledge = 8,
        Weight = 16,
        All = Steer | People | Hazard | Ledge | Weight,
    }

    public const float ShowSeconds = 3.2f;

    /// <summary>How far above the climber a person, hazard or ledge is near enough to talk about.</summary>
    public const float LookAhead = 6f;

    /// <summary>The steering lesson belongs to the first moments of a climb only.</summary>
    public const float SteerWindowSeconds = 1f;

    public TrackManager? track;

    /// <summary>Shown while a lesson is; holds <see cref="text"/>.</summary>
    public SceneObject? panel;

    public TextLabel? text;

    [NotCloned]
    private readonly List<VictimController> _people = new();

    [NotCloned]
    private readonly List<float> _hazardHeights = new();

    [NotCloned]
    private readonly List<float> _ledgeHeights = new();

    // Scratch lists of the level's colliders and ledges, emptied once their heights are taken.
    [NotCloned]
    private readonly List<Collider> _colliders = new();

    [NotCloned]
    private readonly List<DropOffPoint> _ledges = new();

    // Subscribed for the component's life: adding and removing a handler at every climb made new delegates. It acts
    // only while the steering lesson shows, which is never while the component is inactive.
    [NotCloned]
    private Action<Platform.Input.Finger>? _onFingerDown;

    private Lesson _showing;
    private float _shownFor;
    private float _climbedFor;

    /// <summary>The lesson on screen now, or None.</summary>
    public Lesson Showing => _showing;

    /// <summary>What each lesson says.</summary>
    public static string TextOf(Lesson lesson) => lesson switch
    {
        // The level HUD says "Drag to steer" at every climb; the lesson adds what a keyboard does.
        Lesson.Steer => "On a keyboard, hold the arrow keys to steer",
        Lesson.People => "Touch people to take them on your rope",
        Lesson.Hazard => "Steer clear of saws, spears and spikes!",
        Lesson.Ledge => "Touch the ledge to set them down safe",
        Lesson.Weight => "Rope full! Set people down on a ledge",
        _ => string.Empty,
    };

    private static Lesson Seen => (Lesson)PlayerData.Instance.TutorialLessonsSeen & Lesson.All;

    // The HUD that holds this comes up as the climb starts: take in the level as it is then.
    protected override void OnCreate() => Engine.Gestures.FingerDown += _onFingerDown = OnFingerDown;

    protected override void OnDestroy()
    {
        if (_onFingerDown is not null)
        {
            Engine.Gestures.FingerDown -= _onFingerDown;
        }
    }

    protected override void OnActivate()
    {
        Hide();
        _climbedFor = 0f;
        _people.Clear();
        _hazardHeights.Clear();
        _ledgeHeights.Clear();
        if (Seen == Lesson.All)
        {
            return;
        }

        World.Scenes.FindAll(_people);
        World.Scenes.FindAll(_colliders);
        foreach (var collider in _colliders)
        {
            if (collider.Tag == "Trap" || CharacterCatchCollider.DeathCauseOf(collider.Tag) != DeathCause.None)
            {
                _hazardHeights.Add(collider.Transform.Position.Y);
            }
        }

        World.Scenes.FindAll(_ledges);
        foreach (var ledge in _ledges)
        {
            _ledgeHeights.Add(ledge.Transform.Position.Y);
        }

        _colliders.Clear();
        _ledges.Clear();
    }

    protected override void OnDeactivate() => Hide();

    // A player who has started steering has the steering lesson: it goes a second later.
    private void OnFingerDown(Platform.Input.Finger finger)
    {
        if (_showing == Lesson.Steer)
        {
            _shownFor = MathF.Max(_shownFor, ShowSeconds - 1f);
        }
    }

    protected override void OnFrame()
    {
        _climbedFor += GameTime.Delta;

        // A full rope cannot wait for the lesson on screen to end: the next person touched would overload it.
        if (_showing is not (Lesson.None or Lesson.Weight) && !Has(Seen, Lesson.Weight) && IsRopeFull())
        {
            Show(Lesson.Weight);
            return;
        }

        if (_showing != Lesson.None)
        {
            _shownFor += GameTime.Delta;
            if (_shownFor >= ShowSeconds)
            {
                Hide();
            }

            return;
        }

        var unseen = ~Seen & Lesson.All;
        if (unseen == Lesson.None || track?.manCharacter is not { } man)
        {
            return;
        }

        var due = Due(unseen, man);
        if (due != Lesson.None)
        {
            Show(due);
        }
    }

    /// <summary>The most pressing unseen lesson whose moment is now.</summary>
    private Lesson Due(Lesson unseen, Prefabs.Characters.ManCharacter man)
    {
        var y = man.Transform.Position.Y;
        var slots = man.GetSlotsManager();
        var carrying = slots is { loadedSlots: > 0 };
        if (Has(unseen, Lesson.Weight) && IsRopeFull())
        {
            return Lesson.Weight;
        }

        if (Has(unseen, Lesson.Hazard) && AnyNear(_hazardHeights, y))
        {
            return Lesson.Hazard;
        }

        if (Has(unseen, Lesson.Steer) && _climbedFor <= SteerWindowSeconds)
        {
            return Lesson.Steer;
        }

        if (Has(unseen, Lesson.Ledge) && carrying && AnyNear(_ledgeHeights, y))
        {
            return Lesson.Ledge;
        }

        if (Has(unseen, Lesson.People))
        {
            foreach (var person in _people)
            {
                if (person.IsAlive() && !person.isAttached && IsNear(person.Transform.Position.Y, y))
                {
                    return Lesson.People;
                }
            }
        }

        return Lesson.None;
    }

    private bool IsRopeFull() => track?.manCharacter?.GetSlotsManager() is { loadedSlots: > 0, IsFull: true };

    private static bool AnyNear(List<float> heights, float y)
    {
        foreach (var h in heights)
        {
            if (IsNear(h, y))
            {
                return true;
            }
        }

        return false;
    }

    // Enum.HasFlag boxes both values in an unoptimised build: a frame would make garbage in tests and debug runs.
    private static bool Has(Lesson set, Lesson lesson) => (set & lesson) != 0;

    private static bool IsNear(float height, float climberY) => height >= climberY - 0.5f && height <= climberY + LookAhead;

    private void Show(Lesson lesson)
    {
        PlayerData.Instance.TutorialLessonsSeen = (int)(Seen | lesson);
        _showing = lesson;
        _shownFor = 0f;
        if (text is not null)
        {
            text.Text = TextOf(lesson);
        }

        panel?.SetActive(true);
    }

    private void Hide()
    {
        _showing = Lesson.None;
        panel?.SetActive(false);
    }
}
