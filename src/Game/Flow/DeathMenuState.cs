using Characters;
using Platform.UI;

/// <summary>
/// The death screen: a haptic, the "Death" report, what killed the climber with a tip against it, and a retry that
/// returns to the main menu.
/// </summary>
public class DeathMenuState : AState
{
    public Canvas? deathCanvas;

    /// <summary>Says what killed the climber.</summary>
    public TextLabel? causeText;

    /// <summary>Says how to get past it next time.</summary>
    public TextLabel? tipText;

    public override void Enter(AState? from)
    {
        VibrationManager.instance.PlayVibration(VibrationManager.Vibration.Death);
        var (cause, tip) = Explain(TrackManager.instance?.manCharacter?.deathCause ?? DeathCause.None);
        if (causeText is not null)
        {
            causeText.Text = cause;
        }

        if (tipText is not null)
        {
            tipText.Text = tip;
        }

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

    /// <summary>The death screen's two lines for a cause: what happened, and what to do about it next time.</summary>
    public static (string Cause, string Tip) Explain(DeathCause cause) => cause switch
    {
        DeathCause.TooHeavy => ("The rope got too heavy.", "Drop people at a ledge before it is full."),
        DeathCause.Saw => ("Cut by a saw.", "Steer around the spinning blades."),
        DeathCause.Spears => ("Caught on the spears.", "Pass the spears on their open side."),
        DeathCause.Hammer => ("Knocked off by a hammer.", "Pass while it swings the other way."),
        DeathCause.Spikes => ("Hit a bar of spikes.", "Steer around the red spikes."),
        DeathCause.FallingObject => ("Hit by something falling.", "Watch for the warning and steer aside."),
        DeathCause.FallingWhileTooHeavy => ("Too heavy to shake it off.", "A light climber knocks falling things away."),
        _ => ("Too heavy, or too sharp.", string.Empty),
    };
}
