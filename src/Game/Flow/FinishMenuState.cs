/*
 * Runs the end of a level, from the switch into this state to the reload for the next one.
 * GameManager calls Enter and Exit, which show and hide the screen and start and remove the
 * confetti. GoToTheNextLevel does not switch states: it raises the level in the profile and
 * reloads scene 0, where the main menu state reads the new number. The flags of rewardManager
 * decide whether that call goes through.
 */
using Miscellaneous;
using Platform.Particles;
using Platform.Tweening;
using Platform.UI;

/// <summary>
/// The level-complete screen: haptics, confetti in front of the camera, the completion report, the finish coins
/// and the skin progress, and the control that moves on to the next level.
/// </summary>
public class FinishMenuState : AState
{
    public Canvas? finishCanvas;
    public TextLabel? keepGoingText;
    public TextLabel? victoryText;
    public SceneObject? subScene;
    public UI.RewardManager? rewardManager;
    public RewardProgressScript? _rewardProgressScript;
    public CoinManager? coinManager;
    public SceneObject? _confettiParticle;

    protected override void OnFirstFrame()
    {
        // Started here rather than in Enter, so entering the state does not itself start the
        // coins.
        if (coinManager is not null)
        {
            StartRoutine(coinManager.FinishCoin());
        }
    }

    protected override void OnDestroy()
    {
        victoryText?.SceneObject.SetActive(false);
        keepGoingText?.SceneObject.SetActive(false);
    }

    public override void Enter(AState? from)
    {
        VibrationManager.instance.PlayVibration(VibrationManager.Vibration.Finish);
        finishCanvas?.SceneObject.SetActive(true);
        subScene?.SetActive(true);
        PlayConfettiParticle();
        var levelNumber = PlayerData.Instance.CurrentLevel;
        var track = TrackManager.instance;
        var completionTime = (GameTime.UtcNow - track.startLevelTime).Seconds;
        Analytics.LevelCompleted(levelNumber, completionTime, track.manCharacter?.GetCharLoad() ?? 0, isLoose: false, points: 0);
    }

    public override void Exit(AState to)
    {
        finishCanvas?.SceneObject.SetActive(false);
        // PlayConfettiParticle leaves the field unset when the template or the main camera is
        // missing, so there may be nothing to destroy.
        if (_confettiParticle.IsAlive())
        {
            World.Destroy(_confettiParticle);
        }
    }

    public override void Tick()
    {
    }

    public override string GetName() => "FinishMenuState";

    public void PlayConfettiParticle()
    {
        var template = WorldParametersManager.Instance?.ParticleConfettiTemplate;
        var camera = Platform.Rendering.Camera.Main;
        if (template is null || camera is null)
        {
            return;
        }

        _confettiParticle = EffectPool.Play(template, camera.SceneObject);
        _confettiParticle.Transform.LocalPosition = new Vector3(0f, -3f, 6f);
        _confettiParticle.Transform.LocalRotation = Rotations.Euler(-90f, 0f, 0f);
        _confettiParticle.Transform.LocalScale = Vector3.One;
    }

    public void GoToTheNextLevel()
    {
        if (rewardManager is null)
        {
            return;
        }

        if (rewardManager.isProgressing)
        {
            if (_rewardProgressScript is not null)
            {
                // A call during the progress only sets the multiplier to 5; moving on takes
                // another call, once isProgressing is false and allowedNext is true.
                _rewardProgressScript.multiplier = 5f;
            }

            return;
        }

        if (!rewardManager.allowedNext || rewardManager.isProgressing)
        {
            return;
        }

        Tween.KillAll(complete: false);
        // Must come before the load: the menu picks its level scene from CurrentLevel, so
        // finishing level 4 loads 5.
        PlayerData.Instance.IncrementLevel();
        World.Scenes.LoadSingle(0);
    }
}
