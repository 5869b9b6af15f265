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

    protected override void OnCreate() => Singleton.Value = this;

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

    public void ShowFloatingText(Vector3 position, float scaleFactor, string text, Color color, SceneObject? parent)
    {
        if (textPopupTemplate is null)
        {
            return;
        }

        var popup = World.Instantiate(textPopupTemplate, position, Quaternion.Identity, parent.IsAlive() ? parent : null);
        popup.Transform.LocalScale *= scaleFactor;
        popup.GetComponent<TextPopup>()?.Show(text, color);
    }
}
