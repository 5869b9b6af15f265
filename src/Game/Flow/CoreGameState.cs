using Platform.Tweening;
using Platform.UI;

/// <summary>
/// The running level: shows the HUD canvas, starts the run, counts a level start and reports it; leaving it hides
/// the canvas and ends the run. It also carries the level's UI operations.
/// </summary>
public class CoreGameState : AState
{
    public Canvas? MainCanvas;
    public TrackManager? trackManager;
    public TextLabel? tapText;
    public UiButton? tapButton;
    public SceneObject? speedometer;
    public SceneObject? arrow;

    // The needle's way back, made once: a method group handed on is a new delegate each time.
    private Action? _needleBack;

    protected override void OnCreate() => _needleBack = NeedleBack;

    public override void Enter(AState? from)
    {
        MainCanvas?.SceneObject.SetActive(true);
        trackManager?.StartGame();
        PlayerData.Instance.IncrementLevelsCount();
        Analytics.LevelStarted(PlayerData.Instance.CurrentLevel);
    }

    public override void Exit(AState to)
    {
        MainCanvas?.SceneObject.SetActive(false);
        trackManager?.CompleteGame();
    }

    public override void Tick()
    {
    }

    public override string GetName() => "CoreGameState";

    public void CancelGame() => ReloadBaseScene();

    public void GoToNextLevel()
    {
        PlayerData.Instance.IncrementLevel();
        ReloadBaseScene();
    }

    public void TriggerFinish() => GameManager.instance.SwitchState("FinishMenuState");

    public void StartTapTextAnimation()
    {
        speedometer?.SetActive(true);
        tapText?.SceneObject.SetActive(true);
        tapButton?.SceneObject.SetActive(true);
        tapText?.Transform.TweenPunchScale(new Vector3(0.2f), 1.2f, vibrato: 0, elasticity: 1f).SetLoops(-1, LoopType.Restart);
    }

    public void StopTapTextAnimation()
    {
        speedometer?.SetActive(false);
        tapText?.SceneObject.SetActive(false);
        tapButton?.SceneObject.SetActive(false);
        tapText?.Transform.KillTweens();
    }

    /// <summary>A kick of the gauge's needle: −30° now, back over 1.5 s; kicks add up until the needle is past its limit.</summary>
    public void TriggerArrow()
    {
        if (arrow is null)
        {
            return;
        }

        var rotation = Quaternion.Normalize(arrow.Transform.Rotation);
        if (rotation.Z < -0.8f)
        {
            return;
        }

        arrow.Transform.TweenRotateBy(new Vector3(0f, 0f, -30f), 0.6f)
            .SetClock(TweenClock.PhysicsStep)
            .OnComplete(_needleBack ??= NeedleBack);
    }

    private void NeedleBack()
    {
        arrow?.Transform.TweenRotateBy(new Vector3(0f, 0f, 30f), 1.5f);
    }

    private static void ReloadBaseScene() => World.Scenes.LoadSingle(0);
}
