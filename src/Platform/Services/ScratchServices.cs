using Platform.Services.Analytics;
using Platform.Services.Haptics;
using Platform.Services.Preferences;

namespace Platform.Services;

/// <summary>
/// Throw-away stand-ins for the services that keep or show what the player did, for play that must leave no trace
/// (the attract demo). While open, the engine hands out an in-memory copy of the profile, an analytics service with
/// no file and a haptics service nothing listens to. The engine's own services are set aside untouched, and the
/// persistence system saves those and never the engine's current ones, so nothing done on the stand-ins can reach
/// a file. <see cref="Dispose"/> puts the engine's own services back and drops the stand-ins with what they gathered.
/// </summary>
public sealed class ScratchServices : IDisposable
{
    private readonly Engine _engine;

    internal ScratchServices(Engine engine, PreferenceStore profile, HapticsService haptics)
    {
        _engine = engine;
        Preferences = profile.Copy();
        Analytics = new AnalyticsService(() => engine.Time.UtcNow);
        // The switch is copied so the game reads the setting it expects; nothing listens, so nothing is felt.
        Haptics = new HapticsService { Enabled = haptics.Enabled };
    }

    public PreferenceStore Preferences { get; }

    public AnalyticsService Analytics { get; }

    public HapticsService Haptics { get; }

    /// <summary>False once disposed: the engine runs on its own services again.</summary>
    public bool IsOpen => _engine.Scratch == this;

    public void Dispose() => _engine.EndScratch(this);
}
