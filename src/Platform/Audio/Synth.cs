using Platform.Randomness;

namespace Platform.Audio;

public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
}

/// <summary>An attack-decay-sustain-release envelope in seconds (sustain is a level 0..1).</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A short click-free pluck.</summary>
    public static readonly Envelope Pluck = new(0.005f, 0.08f, 0.4f, 0.12f);

    /// <summary>Flat, with short ramps against clicks.</summary>
    public static readonly Envelope Flat = new(0.005f, 0f, 1f, 0.01f);

    /// <summary>The gain at <paramref name="t"/> seconds into a sound of <paramref name="duration"/> seconds.</summary>
    public float GainAt(float t, float duration)
    {
        if (t < 0f || t > duration)
        {
            return 0f;
        }

        float level;
        if (Attack > 0f && t < Attack)
        {
            level = t / Attack;
        }
        else if (Decay > 0f && t < Attack + Decay)
        {
            level = 1f + (Sustain - 1f) * ((t - Attack) / Decay);
        }
        else
        {
            level = Sustain;
        }

        var releaseStart = duration - Release;
        if (Release > 0f && t > releaseStart)
        {
            level *= Math.Max(0f, (duration - t) / Release);
        }

        return level;
    }
}

/// <summary>
/// Makes the game's sounds in code: tones, sweeps, noise bursts, shaped by envelopes, mixed and chained.
/// Deterministic: noise comes from a seeded generator, so the same call gives the same samples.
/// </summary>
public static class Synth
{
    public const int DefaultSampleRate = 22050;

    /// <summary>A tone of one frequency.</summary>
    public static AudioClip Tone(string name, float frequency, float duration, Waveform wave = Waveform.Sine, Envelope? envelope = null, float gain = 0.6f) =>
        Sweep(name, frequency, frequency, duration, wave, envelope, gain);

    /// <summary>A tone gliding from one frequency to another (exponentially, as the ear hears pitch).</summary>
    public static AudioClip Sweep(string name, float from, float to, float duration, Waveform wave = Waveform.Sine, Envelope? envelope = null, float gain = 0.6f)
    {
        var env = envelope ?? Envelope.Pluck;
        var n = SampleCount(duration);
        var samples = new float[n];
        var phase = 0.0;
        var ratio = from > 0f && to > 0f ? to / from : 1f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)DefaultSampleRate;
            var u = duration > 0f ? t / duration : 0f;
            var f = from > 0f && to > 0f ? from * MathF.Pow(ratio, u) : from + (to - from) * u;
            phase += f / DefaultSampleRate;
            samples[i] = Wave(wave, phase) * env.GainAt(t, duration) * gain;
        }

        return new AudioClip(name, samples);
    }

    /// <summary>
    /// A noise burst; <paramref name="brightness"/> from 0 (dull rumble) to 1 (white hiss) sets a one-pole low-pass.
    /// </summary>
    public static AudioClip Noise(string name, float duration, float brightness = 0.5f, Envelope? envelope = null, float gain = 0.5f, int seed = 1)
    {
        var env = envelope ?? new Envelope(0.002f, 0.05f, 0.3f, 0.1f);
        var n = SampleCount(duration);
        var samples = new float[n];
        // The engine's generator, so the same seed gives the same hiss on every runtime.
        var random = new RandomSource((ulong)seed);
        var alpha = Math.Clamp(brightness, 0.01f, 1f);
        var y = 0f;
        for (var i = 0; i < n; i++)
        {
            var white = random.Range(-1f, 1f);
            y += alpha * (white - y);
            var t = i / (float)DefaultSampleRate;
            samples[i] = y * env.GainAt(t, duration) * gain;
        }

        return new AudioClip(name, samples);
    }

    /// <summary>Adds clips sample by sample (the longest sets the length), clipped to -1..1.</summary>
    public static AudioClip Mix(string name, params AudioClip[] clips)
    {
        var n = 0;
        foreach (var c in clips)
        {
            n = Math.Max(n, c.Samples.Length);
        }

        var samples = new float[n];
        foreach (var c in clips)
        {
            for (var i = 0; i < c.Samples.Length; i++)
            {
                samples[i] += c.Samples[i];
            }
        }

        Clip(samples);
        return new AudioClip(name, samples);
    }

    /// <summary>Plays clips one after the other with <paramref name="gap"/> seconds of silence between them.</summary>
    public static AudioClip Sequence(string name, float gap, params AudioClip[] clips)
    {
        var gapSamples = SampleCount(gap);
        var n = 0;
        for (var i = 0; i < clips.Length; i++)
        {
            n += clips[i].Samples.Length + (i > 0 ? gapSamples : 0);
        }

        var samples = new float[n];
        var at = 0;
        for (var i = 0; i < clips.Length; i++)
        {
            if (i > 0)
            {
                at += gapSamples;
            }

            Array.Copy(clips[i].Samples, 0, samples, at, clips[i].Samples.Length);
            at += clips[i].Samples.Length;
        }

        return new AudioClip(name, samples);
    }

    /// <summary>The same clip louder or quieter.</summary>
    public static AudioClip Scale(AudioClip clip, float gain, string? name = null)
    {
        var samples = new float[clip.Samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = clip.Samples[i] * gain;
        }

        Clip(samples);
        return new AudioClip(name ?? clip.Name, samples, clip.SampleRate);
    }

    private static int SampleCount(float seconds) => Math.Max(0, (int)MathF.Round(seconds * DefaultSampleRate));

    private static float Wave(Waveform wave, double phase)
    {
        var p = (float)(phase - Math.Floor(phase));
        return wave switch
        {
            Waveform.Square => p < 0.5f ? 1f : -1f,
            Waveform.Triangle => p < 0.5f ? 4f * p - 1f : 3f - 4f * p,
            Waveform.Saw => 2f * p - 1f,
            _ => MathF.Sin(p * MathF.Tau),
        };
    }

    private static void Clip(float[] samples)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = Math.Clamp(samples[i], -1f, 1f);
        }
    }
}
