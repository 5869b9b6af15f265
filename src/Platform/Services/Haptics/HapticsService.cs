namespace Platform.Services.Haptics;

/// <summary>The haptic presets of the haptics service.</summary>
public enum HapticPreset
{
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
    RigidImpact,
    SoftImpact,
}

/// <summary>Plays preset haptic feedback behind a global switch; what was played is recorded.</summary>
public sealed class HapticsService
{
    private readonly List<HapticPreset> _played = new();

    /// <summary>The global switch: while off, requests are accepted and nothing is felt.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Presets actually played (with the switch on), in order.</summary>
    public IReadOnlyList<HapticPreset> Played => _played;

    /// <summary>Every request, played or not.</summary>
    public int RequestCount { get; private set; }

    /// <summary>Raised when a preset is played; the desktop renders it as a camera shake.</summary>
    public event Action<HapticPreset>? PresetPlayed;

    public void Play(HapticPreset preset)
    {
        RequestCount++;
        if (!Enabled)
        {
            return;
        }

        _played.Add(preset);
        PresetPlayed?.Invoke(preset);
    }
}
