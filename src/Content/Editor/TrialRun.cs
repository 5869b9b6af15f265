using Content.Levels;
using Platform.Services;
using Platform.UI;

namespace Content.Editor;

/// <summary>
/// Plays one level that is not among the game's own (a level being edited, or one of the player's own files) on the
/// engine's throw-away services: a copy of the profile in memory, analytics and haptics that go nowhere, so the run
/// saves, reports and shakes nothing. The climb starts by itself, from the foot of the wall or from a height, and
/// starts again after a fall; finishing the level, F5, or the button in the corner goes back to where the run was
/// started from, and the engine's own services are back before anything there reads them.
/// </summary>
public sealed class TrialRun : IEngineSystem
{
    public const string BackKey = "F5";

    private readonly Engine _engine;
    private readonly Action _onScenesUnloaded;
    private Action<Engine>? _back;
    private ScratchServices? _scratch;
    private bool _ending;

    private TrialRun(Engine engine)
    {
        _engine = engine;
        _onScenesUnloaded = OnScenesUnloaded;
        engine.ScenesUnloaded += _onScenesUnloaded;
    }

    /// <summary>True from the start of a run until the scenes it goes back to are loaded.</summary>
    public bool IsRunning => _scratch is not null;

    /// <summary>What the corner button says.</summary>
    public string BackCaption { get; private set; } = string.Empty;

    public static TrialRun? Of(Engine? engine) => engine?.GetSystem<TrialRun>();

    /// <summary>The engine's trial runner, added if it has none (outside the frame: systems do not change inside it).</summary>
    public static TrialRun AddTo(Engine engine) => engine.GetOrAddSystem(e => new TrialRun(e));

    /// <summary>
    /// Plays <paramref name="level"/> with the climber starting at <paramref name="startHeight"/>; when the run ends,
    /// <paramref name="back"/> loads what comes after it (the engine is still on the throw-away services then).
    /// </summary>
    public static TrialRun Start(Engine engine, LevelDocument level, float startHeight, string backCaption, Action<Engine> back)
    {
        var trial = AddTo(engine);
        if (trial.IsRunning)
        {
            throw new InvalidOperationException("A trial run is already playing.");
        }

        trial._back = back;
        trial._ending = false;
        trial.BackCaption = backCaption;
        trial._scratch = engine.BeginScratch();
        engine.MakeCurrent();
        PlayerData.Create();
        PlayerData.Instance.CurrentLevel = 1;
        PlayerData.Instance.CurrentDisplayedLevel = 1;
        var start = new Vector3(0f, startHeight, 0f);
        engine.Scenes.SetBuildList(
        [
            new SceneDefinition("Base", b => Scenes.BaseScene.Build(b, start)),
            new SceneDefinition("Level1", b =>
            {
                LevelScene.Build(b, level);
                b.Add(BackButton(backCaption));
            }),
        ]);
        engine.Scenes.LoadSingle(0);
        engine.Log.Info($"Trial run of {level.FileName} from height {startHeight:0.#} on a copy of the profile: nothing is saved");
        return trial;
    }

    /// <summary>Ends the run: what it goes back to loads at the start of the next frame.</summary>
    public void End()
    {
        if (!IsRunning || _ending)
        {
            return;
        }

        _ending = true;
        _back?.Invoke(_engine);
    }

    void IEngineSystem.AfterInput()
    {
        if (IsRunning && !_ending && _engine.Touches.WasKeyPressed(BackKey))
        {
            End();
        }
    }

    void IEngineSystem.AfterFrameUpdate(float deltaTime)
    {
        // The climb starts as soon as the menu has the level: no tap, and after a fall no second one.
        if (IsRunning && !_ending && GameManager.instance is { IsDestroyed: false } manager &&
            manager.topState is MainMenuState { IsLevelLoaded: true, isSettingsMenuActive: false } menu)
        {
            menu.StartGame();
        }
    }

    private void OnScenesUnloaded()
    {
        if (!IsRunning)
        {
            return;
        }

        if (_ending)
        {
            _scratch!.Dispose();
            _scratch = null;
            _ending = false;
            // Tweens of no object (a delayed callback) must not finish the run's work on the real profile.
            _engine.Tweens.KillAll();
            _engine.Log.Info("Trial run over: back on the stored profile");
            return;
        }

        // The game reloads after a finished level with the next level stored: that is the end of the run.
        if (PlayerData.Instance.CurrentLevel > 1)
        {
            End();
        }
    }

    private static SceneObject BackButton(string caption)
    {
        var root = new SceneObject("TrialBack");
        UiFactory.CreateCanvas(root, sortOrder: 95);
        var button = UiFactory.Button(root, "BackButton", caption, new Vector2(0f, 1f), new Vector2(420, 96), new Vector2(230, -70), Screens.ScreenStyle.Ink.WithAlpha(0.85f), 38f);
        button.SceneObject.AddComponent<TrialBackButton>().button = button;
        return root;
    }
}

/// <summary>
/// The corner button of a trial run: ends the run. The pause's Main menu ends it too, and says where it goes, since
/// the game's own menu is not under a trial run.
/// </summary>
public sealed class TrialBackButton : Component
{
    public UiButton? button;

    protected override void OnCreate()
    {
        if (button is not null)
        {
            button.Clicked += _ => TrialRun.Of(Engine)?.End();
        }

        if (World.Scenes.FindFirst<PauseMenu>() is { } pause)
        {
            pause.leave = () => TrialRun.Of(Engine)?.End();
            if (pause.pauseScreen.Transform.FindDeep("MainMenuButton")?.FindDeep("Caption")?.SceneObject.GetComponent<TextLabel>() is { } caption)
            {
                caption.Text = "Back";
            }
        }
    }
}
