using Platform.Input;
using Platform.Tweening;
using Platform.UI;
using Prefabs.Characters;

/// <summary>
/// The state the game starts in and returns to: draws the camera variant once per install, shows a splash while
/// the level scene for the stored level loads on top of the base scene, and starts play on the first touch.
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

    private bool _isLevelLoaded;
    private SceneHandle _currentLevelScene = SceneHandle.Empty;

    public bool IsLevelLoaded => _isLevelLoaded;

    public SceneHandle CurrentLevelScene => _currentLevelScene;

    public override void Enter(AState? from)
    {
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
        Platform.Audio.AudioListener.Volume = PlayerData.Instance.IsSoundsActive ? 1f : 0f;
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

        var n = levelNumber;
        if (PlayerData.Instance.CurrentLevel >= scenes.SceneCountInBuild)
        {
            n = Chance.Range(1, scenes.SceneCountInBuild);
        }

        _currentLevelScene = scenes.LoadAdditive("Level" + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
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

    private void OnLevelLoaded()
    {
        splashCanvas?.SceneObject.SetActive(false);
        if (mainCanvas is not null)
        {
            mainCanvas.Enabled = true;
        }

        TrackManager.instance.Reset();
    }
}
