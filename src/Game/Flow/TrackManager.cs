using Platform.Pooling;
using Characters;
using Prefabs.Characters;

/// <summary>
/// The run control: how the flow and the level's objects reach the climber and the rope, the run's flags, the
/// moment the run started and the people it has saved, and floating texts in the world.
/// </summary>
public class TrackManager : Component
{
    private static readonly EngineLocal<TrackManager?> Singleton = new();

    public LevelManager? ActiveLevelManager;

    /// <summary>The climber's touch steering. The name begins with the Cyrillic letter "с" (U+0441).</summary>
    public CharacterTouchControl? сharacterTouchControl;

    public CharacterMovement? characterMovement;
    public ManCharacter? manCharacter;
    public SceneObject? rope;
    public SceneObject? textPopupTemplate;
    public bool IsVictory;
    public DateTime startLevelTime;

    // Floating texts that have risen and wait, hidden, to be shown again.
    private readonly List<TextPopup> _idlePopups = new();

    /// <summary>People the level held when the climb started.</summary>
    public int peopleInLevel;

    /// <summary>People set down on ledges during the climb.</summary>
    public int peopleSavedAtLedges;

    [NotCloned]
    private readonly List<Prefabs.Victims.VictimController> _people = new();

    private bool _isMoving;
    private bool _isGameStarted;

    public static TrackManager instance => Singleton.Value!;

    public bool IsMoving => _isMoving;

    /// <summary>Floating texts copied while the level loads: a few catches in a row show that many at once.</summary>
    public const int WarmPopups = 4;

    protected override void OnCreate()
    {
        Singleton.Value = this;
        for (var i = 0; i < WarmPopups; i++)
        {
            // Spares run no moment until shown, so their first showing is a fresh copy's.
            if (SpareCopies.Make(textPopupTemplate)?.GetComponent<TextPopup>() is { } spare)
            {
                spare.pool = _idlePopups;
                _idlePopups.Add(spare);
            }
        }
    }

    public void StartGame()
    {
        manCharacter?.GetComponent<ClimberUpgrades>()?.Apply();
        _people.Clear();
        World.Scenes.FindAll(_people);
        peopleInLevel = _people.Count;
        _people.Clear();
        peopleSavedAtLedges = 0;
        IsVictory = false;
        _isMoving = true;
        startLevelTime = GameTime.UtcNow;
        _isGameStarted = true;
    }

    public void CompleteGame() => _isGameStarted = false;

    /// <summary>A ledge has taken <paramref name="people"/> off the rope.</summary>
    public void CountSavedAtLedge(int people) => peopleSavedAtLedges += people;

    /// <summary>Everyone safe so far: set down on ledges, and on the rope, which the helicopter takes along.</summary>
    public int PeopleSaved => peopleSavedAtLedges + (manCharacter?.GetCharLoad() ?? 0);

    public void StopMove()
    {
        _isMoving = false;
        _isGameStarted = false;
    }

    public bool IsGameStarted() => _isGameStarted;

    /// <summary>Finds the marker of the loaded level scene; null before any level is loaded.</summary>
    public void Reset() => ActiveLevelManager = World.Scenes.FindFirst<LevelManager>();

    /// <summary>
    /// Floats <paramref name="text"/> up from <paramref name="position"/>, carried by <paramref name="parent"/> when
    /// given; returns its label (to write a number into it without a string), or null without a template. A text
    /// that has risen is shown again for the next one, placed and coloured as a fresh copy of the template would be.
    /// </summary>
    public Platform.UI.TextLabel? ShowFloatingText(Vector3 position, float scaleFactor, string text, Color color, SceneObject? parent)
    {
        if (textPopupTemplate is null)
        {
            return null;
        }

        var carrier = parent.IsAlive() ? parent : null;
        var popup = TakeIdlePopup();
        if (popup is null)
        {
            var made = World.Instantiate(textPopupTemplate, position, Quaternion.Identity, carrier);
            popup = made.GetComponent<TextPopup>();
            if (popup is null)
            {
                made.Transform.LocalScale *= scaleFactor;
                return made.GetComponent<Platform.UI.TextLabel>();
            }

            popup.pool = _idlePopups;
        }
        else
        {
            var t = popup.Transform;
            popup.SceneObject.SetParent(carrier, keepWorld: false);
            t.Position = position;
            t.Rotation = Quaternion.Identity;
            t.LocalScale = textPopupTemplate.Transform.LocalScale;
            popup.SceneObject.SetActive(true);
        }

        popup.Transform.LocalScale *= scaleFactor;
        popup.Show(text, color);
        return popup.Label;
    }

    // The latest idle popup still alive (one carried by an object that has gone went with it).
    private TextPopup? TakeIdlePopup()
    {
        while (_idlePopups.Count > 0)
        {
            var popup = _idlePopups[^1];
            _idlePopups.RemoveAt(_idlePopups.Count - 1);
            if (popup.IsAlive())
            {
                return popup;
            }
        }

        return null;
    }
}
