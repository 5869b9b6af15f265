using Content.Editing;
using Content.Editing.Checks;

namespace Content.Editor;

/// <summary>
/// The level editor of an engine: the level being edited with its checks, and what the editor's window shows and
/// offers (where the view looks, the zoom, the grid, the kind about to be placed, the last message). It is one of
/// the engine's systems, so it outlasts the scene loads of a play-test and the editor comes back as it was left.
/// The editor's scene (<see cref="EditorScene"/>) reads and drives it.
/// </summary>
public sealed class EditorSession : IEngineSystem
{
    public const string SceneName = "Editor";

    /// <summary>Lowest and highest zoom: the view's distance from the wall, as a share of the play camera's.</summary>
    public const float MinZoom = 0.4f;
    public const float MaxZoom = 4f;

    /// <summary>How high the view looks at the foot of the wall: the play camera's point at the climber's start.</summary>
    public const float BottomFocus = 4.3f;

    private readonly Engine _engine;
    private LevelState? _checkedVersion;
    private List<LevelProblem> _problems = new();
    private Action<Engine>? _onClose;

    private LevelDraft? _draft;

    private EditorSession(Engine engine) => _engine = engine;

    /// <summary>The level being edited; there is one once the editor has been opened.</summary>
    public LevelDraft Draft => _draft ?? throw new InvalidOperationException("The editor has not been opened.");

    /// <summary>The point of the wall at the centre of the view (x across, y up).</summary>
    public Vector2 Focus { get; set; } = new(0f, BottomFocus);

    public float Zoom { get; set; } = 1f;

    /// <summary>Placed and moved objects snap to <see cref="GridStep"/>.</summary>
    public bool Grid { get; set; } = true;

    public const float GridStep = 0.5f;

    /// <summary>While on, a click on the generated wall (segments and their items) does not pick it.</summary>
    public bool WallLocked { get; set; } = true;

    /// <summary>The kind the next click on the wall places, or null.</summary>
    public string? Armed { get; set; }

    /// <summary>The last thing the editor said: a refused edit, a save.</summary>
    public string Status { get; set; } = string.Empty;

    /// <summary>The help overlay is up.</summary>
    public bool ShowingHelp { get; set; }

    /// <summary>True while the editor is closed (a play-test runs, or the editor was left).</summary>
    public bool IsOpen { get; private set; }

    /// <summary>True from opening the editor until it is left, play-tests included.</summary>
    public bool IsEditing => _onClose is not null;

    /// <summary>The engine's editor, or null when it has none.</summary>
    public static EditorSession? Of(Engine? engine) => engine?.GetSystem<EditorSession>();

    /// <summary>The engine's editor, added if it has none (outside the frame: systems do not change inside it).</summary>
    public static EditorSession AddTo(Engine engine) => engine.GetOrAddSystem(e => new EditorSession(e));

    /// <summary>
    /// Opens <paramref name="draft"/> in the editor: the engine's scenes make way for the editor's, loaded at the start
    /// of the next frame (unless <paramref name="load"/> is false: a host about to load its first scene loads it).
    /// <paramref name="onClose"/> runs when the editor is left, to put back what was before.
    /// </summary>
    public static EditorSession Open(Engine engine, LevelDraft draft, Action<Engine> onClose, bool load = true)
    {
        var session = AddTo(engine);
        session._draft = draft;
        session._checkedVersion = null;
        session.Focus = new Vector2(0f, BottomFocus);
        session.Zoom = 1f;
        session.Armed = null;
        session.Status = $"Editing {draft.FileName}{(draft.HasFile ? string.Empty : " (a new level)")}. F1 lists the controls.";
        session._onClose = onClose;
        session.Show(load);
        return session;
    }

    /// <summary>Loads the editor's scene (again, after a play-test).</summary>
    internal void Show(bool load = true)
    {
        IsOpen = true;
        _engine.Scenes.SetBuildList([new SceneDefinition(SceneName, EditorScene.Build)]);
        if (load)
        {
            _engine.Scenes.LoadSingle(0);
        }
    }

    /// <summary>Leaves the editor without asking (the caller asked about unsaved changes first).</summary>
    public void Close()
    {
        IsOpen = false;
        var close = _onClose;
        _onClose = null;
        close?.Invoke(_engine);
    }

    /// <summary>Play-test: the editor steps aside for the game on the level as it stands, and comes back after.</summary>
    internal void Hide() => IsOpen = false;

    /// <summary>The checks of the level as it stands, run again after each change.</summary>
    public IReadOnlyList<LevelProblem> Problems
    {
        get
        {
            if (!ReferenceEquals(_checkedVersion, Draft.Current))
            {
                _problems = LevelChecks.Run(Draft.View());
                _checkedVersion = Draft.Current;
            }

            return _problems;
        }
    }

    /// <summary>Set when the window was asked to close while there are unsaved changes: the editor asks the author.</summary>
    public bool CloseAsked { get; set; }

    /// <summary>
    /// The window's close button was pressed: true when it may close now; false when the level has unsaved changes,
    /// and the editor then asks whether to save them first.
    /// </summary>
    public bool AllowWindowClose()
    {
        if (!IsOpen || _draft is not { IsModified: true })
        {
            return true;
        }

        CloseAsked = true;
        return false;
    }
}
