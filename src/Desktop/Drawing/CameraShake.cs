using System.Numerics;
using Platform.Services.Haptics;

namespace Desktop.Drawing;

/// <summary>How one haptic preset feels on the desktop: a short shake of the view.</summary>
/// <param name="Amplitude">Largest offset, in scene units along the camera's right and up axes.</param>
/// <param name="Seconds">How long it lasts.</param>
/// <param name="Frequency">Oscillations per second.</param>
/// <param name="Sideways">Share of the motion along the camera's right axis (the rest is vertical).</param>
/// <param name="Pulses">Separate knocks within the duration (a double knock reads as a warning or a failure).</param>
public readonly record struct ShakeProfile(float Amplitude, float Seconds, float Frequency, float Sideways, int Pulses);

/// <summary>
/// Renders the haptics service's presets as short camera shakes graded by strength: soft is the smallest, heavy and
/// failure the largest; success is a quick upward double bounce and warning a sideways double knock. The service only
/// raises presets while its global switch is on, and a shake in progress stops when the switch goes off.
/// </summary>
public sealed class CameraShake
{
    private ShakeProfile _profile;
    private float _age = float.MaxValue;

    public static ShakeProfile ProfileOf(HapticPreset preset) => preset switch
    {
        HapticPreset.SoftImpact => new(0.03f, 0.12f, 28f, 0.3f, 1),
        HapticPreset.Selection => new(0.035f, 0.08f, 34f, 0.5f, 1),
        HapticPreset.LightImpact => new(0.05f, 0.15f, 26f, 0.4f, 1),
        HapticPreset.MediumImpact => new(0.09f, 0.2f, 24f, 0.45f, 1),
        HapticPreset.RigidImpact => new(0.1f, 0.12f, 38f, 0.5f, 1),
        HapticPreset.Success => new(0.07f, 0.3f, 12f, 0f, 2),
        HapticPreset.Warning => new(0.1f, 0.32f, 18f, 1f, 2),
        HapticPreset.HeavyImpact => new(0.18f, 0.32f, 20f, 0.5f, 1),
        HapticPreset.Failure => new(0.18f, 0.45f, 16f, 0.7f, 3),
        _ => new(0f, 0f, 0f, 0f, 1),
    };

    public bool IsShaking => _age < _profile.Seconds;

    /// <summary>The shake in progress (or the last one).</summary>
    public ShakeProfile Current => _profile;

    public void Play(HapticPreset preset)
    {
        var next = ProfileOf(preset);
        // A weaker knock does not cut a stronger one short.
        if (IsShaking && Strength(next) < Strength(_profile) * (1f - _age / _profile.Seconds))
        {
            return;
        }

        _profile = next;
        _age = 0f;
    }

    public void Stop() => _age = float.MaxValue;

    /// <summary>Advances by <paramref name="seconds"/> of real time and gives the offset (right, up) in scene units.</summary>
    public Vector2 Update(float seconds)
    {
        if (!IsShaking)
        {
            return Vector2.Zero;
        }

        var offset = OffsetAt(_profile, _age);
        _age += seconds;
        return offset;
    }

    /// <summary>The offset of a shake <paramref name="age"/> seconds after it began.</summary>
    public static Vector2 OffsetAt(in ShakeProfile profile, float age)
    {
        if (age >= profile.Seconds || profile.Seconds <= 0f)
        {
            return Vector2.Zero;
        }

        var life = age / profile.Seconds;
        var pulses = Math.Max(1, profile.Pulses);
        var pulse = life * pulses;
        var within = pulse - MathF.Floor(pulse);
        var envelope = (1f - within) * (1f - within) * (1f - 0.4f * life);
        var wave = MathF.Sin(age * profile.Frequency * 2f * MathF.PI) * profile.Amplitude * envelope;
        var direction = Vector2.Normalize(new Vector2(profile.Sideways, 1f - profile.Sideways));
        return direction * wave;
    }

    private static float Strength(in ShakeProfile p) => p.Amplitude * p.Seconds;
}
