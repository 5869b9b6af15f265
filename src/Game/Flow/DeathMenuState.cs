using Platform.UI;

/// <summary>The death screen: a haptic, the "Death" report, and a retry that returns to the main menu.</summary>
public class DeathMenuState : AState
{
    public Canvas? deathCanvas;

    public override void Enter(AState? from)
    {
        VibrationManager.instance.PlayVibration(VibrationManager.Vibration.Death);
        deathCanvas?.SceneObject.SetActive(true);
        Analytics.TrackValueEvent(AnalyticsEvent.Death, PlayerData.Instance.CurrentLevel);
    }

    public override void Exit(AState to) => deathCanvas?.SceneObject.SetActive(false);

    public override void Tick()
    {
    }

    public override string GetName() => "DeathMenuState";

    public void TryAgain()
    {
        Analytics.TrackValueEvent(AnalyticsEvent.TryAgainAfterDeath, PlayerData.Instance.CurrentLevel);
        manager.SwitchState("MainMenuState");
    }
}
