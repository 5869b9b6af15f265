using Platform.Services.Haptics;

/// <summary>
/// The scene singleton through which the game asks for haptic feedback: a game moment is mapped to one of the
/// haptics service's presets and played once. Whether anything is felt is the service's global switch (set by
/// the menus from the stored setting); the manager does not read the setting itself.
/// </summary>
public class VibrationManager : Component
{
    // Options the preset is asked with: no fallback to the plain vibration motor, no game-controller rumble,
    // no component to run timed routines on, every controller. Our haptics service plays presets only and has
    // none of these knobs, so they are recorded here and nothing acts on them.
    private const bool FallbackToVibrationMotor = false;
    private const bool GameControllerRumble = false;
    private const int AllControllers = -1;

    private static readonly EngineLocal<VibrationManager?> Singleton = new();

    /// <summary>The game moments that give haptic feedback.</summary>
    public enum Vibration
    {
        Finish = 0,
        Death = 1,
        PowerUp = 2,
        MobCollection = 3,
        DestructibleObstacle = 4,
        FallingObstacle = 5,
        DeathObstacle = 6,
        DropCharsPoint = 7,
    }

    /// <summary>The manager activated last. Read without a check: the base scene holds one.</summary>
    public static VibrationManager instance => Singleton.Value!;

    /// <summary>Plays the preset of a game moment; a value outside the enumeration plays nothing.</summary>
    public void PlayVibration(Vibration vibration)
    {
        switch (vibration)
        {
            case Vibration.Finish:
            case Vibration.Death:
                PlayPreset(HapticPreset.HeavyImpact);
                break;
            case Vibration.PowerUp:
                PlayPreset(HapticPreset.LightImpact);
                break;
            case Vibration.MobCollection:
                PlayPreset(HapticPreset.SoftImpact);
                break;
            case Vibration.DestructibleObstacle:
            case Vibration.FallingObstacle:
                PlayPreset(HapticPreset.MediumImpact);
                break;
            case Vibration.DeathObstacle:
                PlayPreset(HapticPreset.Failure);
                break;
            case Vibration.DropCharsPoint:
                PlayPreset(HapticPreset.RigidImpact);
                break;
        }
    }

    protected override void OnActivate() => Singleton.Value = this;

    // Asks the haptics service to play the preset once, with the options above.
    private void PlayPreset(HapticPreset hapticType) => Engine.Haptics.Play(hapticType);
}
