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
    /// <summary>Played presets kept for tests and tools; beyond it the older half goes (a session must not grow with its history).</summary>
    public const int PlayedMemoryLimit = 256;

    private readonly List<HapticPreset> _played = new();

    /// <summary>The global switch: while off, requests are accepted and nothing is felt.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Presets actually played (with the switch on), in order; the most recent ones (see <see cref="PlayedMemoryLimit"/>).</summary>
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

        if (_played.Count >= PlayedMemoryLimit)
        {
            _played.RemoveRange(0, PlayedMemoryLimit / 2);
        }

        _played.Add(preset);
        PresetPlayed?.Invoke(preset);
    }
}
