using Platform.Input;
using Platform.Tweening;
using Platform.UI;
using Prefabs.Characters;

/// <summary>
/// The state the game starts in and returns to: draws the camera variant once per install, shows a splash while
/// the level scene for the stored level loads on top of the base scene, and starts play on the first touch.
/// A level whose scene cannot be loaded (a damaged level file) is never entered: it is skipped with one line on the
/// menu and the next level that loads is played; when none loads, a screen says so and play cannot start.
/// </summary>
public class MainMenuState : AState
{
    public Canvas? mainCanvas;
    public Canvas? settingsCanvas;
    public Canvas? splashCanvas;
    public TextLabel? tapToPlayText;
    public CameraManager? cameraManager;
    public UiRect? swipeHandImage;
    public bool isSettingsMenuActive;
    public TextLabel? levelText;

    /// <summary>The notice on the menu naming the levels skipped because they could not be loaded; hidden until then.</summary>
    public SceneObject? skippedLevelsNotice;

    /// <summary>The notice's one line.</summary>
    public TextLabel? skippedLevelsText;

    /// <summary>The screen shown when no level loads at all.</summary>
    public Canvas? noLevelCanvas;

    private bool _isLevelLoaded;
    private SceneHandle _currentLevelScene = SceneHandle.Empty;

    // The level number of this entry as skips move it on, the scene being loaded, the scenes refused so far, and how
    // many levels were skipped in order: the profile moves on by those only once a level has loaded, so a game whose
    // levels all fail keeps the player's level for when the files are mended.
    private int _levelNumber;
    private int _loadingScene;
    private int _levelsSkipped;
    private readonly List<int> _refusedScenes = new();

    public bool IsLevelLoaded => _isLevelLoaded;

    public SceneHandle CurrentLevelScene => _currentLevelScene;

    public override void Enter(AState? from)
    {
        PlayerData.Instance.MendLevels();
        SetABCamera();
        if (mainCanvas is not null)
        {
            mainCanvas.SceneObject.SetActive(true);
            mainCanvas.Enabled = false;
        }

        splashCanvas?.SceneObject.SetActive(true);
        StartTextAnimation();
        if (levelText is not null)
        {
            levelText.Text = "Level " + PlayerData.Instance.CurrentLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        LoadLevel(PlayerData.Instance.CurrentLevel);
        LoadSettings();
    }

    public override void Exit(AState to)
    {
        mainCanvas?.SceneObject.SetActive(false);
        StopSwipeHandAnimation();
    }

    public override void Tick()
    {
        var touches = Engine.Touches;
        if (!_isLevelLoaded || touches.TouchCount == 0)
        {
            return;
        }

        var touch = touches.GetTouch(0);
        if (touch.Phase == TouchPhase.Began && !(UiSystem.Of(Engine)?.IsPointerOverUi(touch.FingerId) ?? false))
        {
            StartGame();
        }
    }

    public override string GetName() => "MainMenuState";

    public void StartGame()
    {
        if (isSettingsMenuActive)
        {
            return;
        }

        manager.SwitchState("CoreGameState");
        TrackManager.instance.manCharacter?.SetCharacterState(ManCharacter.CharacterState.Climbing);
    }

    public void GoToSettings()
    {
        isSettingsMenuActive = true;
        mainCanvas?.SceneObject.SetActive(false);
        settingsCanvas?.SceneObject.SetActive(true);
    }

    public void StartSwipeHandAnimation() =>
        swipeHandImage?.TweenAnchorX(185f, 1f).SetEase(Ease.InOutCubic).SetLoops(-1, LoopType.Yoyo);

    public void StopSwipeHandAnimation()
    {
        if (swipeHandImage is not null && Tween.IsTweening(swipeHandImage))
        {
            Tween.KillTweensOf(swipeHandImage);
        }
    }

    public void StartTextAnimation()
    {
        if (tapToPlayText is null)
        {
            return;
        }

        var t = tapToPlayText.Transform;
        t.TweenScale(t.LocalScale * 1.1f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    public void LoadSettings()
    {
        Engine.Haptics.Enabled = PlayerData.Instance.IsVibrationActive;
        Platform.Audio.AudioListener.Volume = PlayerData.Instance.ListenerVolume;
    }

    public void SetABCamera()
    {
        var data = PlayerData.Instance;
        if (data.CameraABValue == 0)
        {
            data.CameraABValue = Chance.Range(1, 3);
        }

        if (data.CameraABValue == 1)
        {
            cameraManager?.SetCamera1();
        }
        else
        {
            cameraManager?.SetCamera2();
        }
    }

    public void LoadLevel(int levelNumber)
    {
        var scenes = World.Scenes;
        if (_currentLevelScene.IsValid)
        {
            scenes.LoadSingle(0);
            return;
        }

        if (scenes.SceneCountInBuild <= 1)
        {
            ShowNoLevel();
            return;
        }

        _levelNumber = levelNumber;
        var n = levelNumber;
        if (PlayerData.Instance.CurrentLevel >= scenes.SceneCountInBuild)
        {
            n = Chance.Range(1, scenes.SceneCountInBuild);
        }

        LoadScene(n);
    }

    private void LoadScene(int n)
    {
        _loadingScene = n;
        _currentLevelScene = World.Scenes.LoadAdditive("Level" + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        StartRoutine(DoAfterSceneLoad(_currentLevelScene, OnLevelLoaded, 3f));
    }

    public IEnumerator<Wait> DoAfterSceneLoad(SceneHandle scene, Action? action, float timeout)
    {
        while (true)
        {
            if (scene.IsLoaded)
            {
                action?.Invoke();
                _isLevelLoaded = true;
                yield break;
            }

            // A refused scene is never entered: waiting out the timeout would start play in empty sky.
            if (scene.Failure is not null)
            {
                SkipRefusedLevel();
                yield break;
            }

            yield return Wait.Seconds(0.1f);
            timeout -= 0.1f;
            if (timeout < 0f)
            {
                action?.Invoke();
                _isLevelLoaded = true;
                yield break;
            }
        }
    }

    /// <summary>
    /// Goes on from a scene that could not be loaded: in order, with the next level number; past the last level (or
    /// when the rest in order failed too), with a random level among those not refused yet; with none left, to the
    /// no-level screen.
    /// </summary>
    private void SkipRefusedLevel()
    {
        var count = World.Scenes.SceneCountInBuild;
        // Kept in order, as the messages list them.
        var at = _refusedScenes.BinarySearch(_loadingScene);
        _refusedScenes.Insert(at < 0 ? ~at : at, _loadingScene);
        GameLog.Warning($"Level {_loadingScene} is skipped: its scene could not be loaded.");
        ShowSkipped();
        if (_loadingScene == _levelNumber && _levelNumber < count)
        {
            _levelNumber++;
            _levelsSkipped++;
            if (_levelNumber < count)
            {
                LoadScene(_levelNumber);
                return;
            }
        }

        var left = count - 1 - _refusedScenes.Count;
        if (left <= 0)
        {
            ShowNoLevel();
            return;
        }

        var pick = Chance.Range(0, left);
        for (var n = 1; n < count; n++)
        {
            if (!_refusedScenes.Contains(n) && pick-- == 0)
            {
                LoadScene(n);
                return;
            }
        }
    }

    private void ShowSkipped()
    {
        if (skippedLevelsText is null)
        {
            return;
        }

        var levels = string.Join(", ", _refusedScenes);
        skippedLevelsText.Text = _refusedScenes.Count switch
        {
            1 => $"Level {levels} skipped: it could not be loaded",
            // Two numbers at most: the line has to fit the width of a phone held upright.
            2 => $"Levels {levels} skipped: they could not be loaded",
            _ => $"{_refusedScenes.Count} levels skipped: they could not be loaded",
        };
        (skippedLevelsNotice ?? skippedLevelsText.SceneObject).SetActive(true);
    }

    private void ShowNoLevel()
    {
        splashCanvas?.SceneObject.SetActive(false);
        noLevelCanvas?.SceneObject.SetActive(true);
        GameLog.Error(_refusedScenes.Count == 0
            ? "No level can be played: the game has no level scenes."
            : $"No level can be played: every level was refused ({string.Join(", ", _refusedScenes)}); the lines above name each file and what is wrong with it.");
    }

    private void OnLevelLoaded()
    {
        // Levels skipped in order count as passed, as if finished, now that one is there to play.
        for (var i = 0; i < _levelsSkipped; i++)
        {
            PlayerData.Instance.IncrementLevel();
        }

        if (_levelsSkipped > 0 && levelText is not null)
        {
            levelText.Text = "Level " + PlayerData.Instance.CurrentLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        splashCanvas?.SceneObject.SetActive(false);
        if (mainCanvas is not null)
        {
            mainCanvas.Enabled = true;
        }

        TrackManager.instance.Reset();
    }
}
