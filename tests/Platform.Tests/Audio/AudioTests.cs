/*
 * Checks audio playback and the synthesiser that makes the clips. The playback tests run sources
 * in a fixture's engine, where the audio system's recorder notes what was played, so they read
 * that record and the playing flag instead of listening. The synthesis tests need no engine: they
 * build clips and examine their samples, lengths and gains directly.
 */
using Platform.Audio;
using Platform.Tests.UI;

namespace Platform.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// Shared by the playback tests, which only read it; its length of 0.5 s is what their timings
    /// rest on.
    /// </summary>
    private static readonly AudioClip Beep = Synth.Tone("Beep", 440f, 0.5f);

    [Fact]
    public void Recorder_keeps_what_was_played_and_a_voice_lasts_the_clip_length_at_its_pitch()
    {
        using var f = new UiFixture();
        var audio = AudioSystem.Of(f.Engine)!;
        var source = f.Engine.Scenes.CreateObject("Speaker").AddComponent<AudioSource>();
        source.Clip = Beep;
        source.Pitch = 2f;
        source.Volume = 0.7f;
        // Lets the clock move off zero first, so the start time compared at the end is a real
        // reading and not a default.
        f.Host.RunFrames(6);

        source.Play();
        var started = f.Engine.Time.ElapsedPrecise;
        // Still inside the 0.25 s that the voice lasts; the further 0.1 s brings it to 0.3 s, past
        // the end.
        f.Host.RunSeconds(0.2);
        Assert.True(source.IsPlaying);
        f.Host.RunSeconds(0.1); // 0.5 s at pitch 2 lasts 0.25 s

        Assert.False(source.IsPlaying);
        var played = Assert.Single(audio.Recorder.Played);
        Assert.Equal(("Beep", 2f, 0.7f, false), (played.ClipName, played.Pitch, played.Volume, played.Loop));
        Assert.Equal(started, played.Time, 6);
    }

    [Fact]
    public void Loops_play_until_stopped_and_deactivation_stops_them()
    {
        using var f = new UiFixture();
        var source = f.Engine.Scenes.CreateObject("Wind").AddComponent<AudioSource>();
        source.Clip = Beep;
        source.Loop = true;

        source.Play();
        // Four times the clip's length, so only looping can keep the source playing.
        f.Host.RunSeconds(2);
        Assert.True(source.IsPlaying);

        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);

        source.SceneObject.SetActive(true);
        source.Play();
        source.Stop();
        Assert.False(source.IsPlaying);
        // One entry for each Play call: the repeats of a loop add none, and stopping removes none.
        Assert.Equal(2, AudioSystem.Of(f.Engine)!.Recorder.CountOf("Beep"));
    }

    [Fact]
    public void Clone_of_a_playing_source_is_not_playing()
    {
        using var f = new UiFixture();
        var source = f.Engine.Scenes.CreateObject("Speaker").AddComponent<AudioSource>();
        source.Clip = Beep;
        source.Loop = true;
        source.Play();

        // The source is checked as well as the copy, since cloning must not stop the voice that is
        // already playing.
        var copy = f.Engine.Scenes.Instantiate(source.SceneObject).GetComponent<AudioSource>()!;

        Assert.True(source.IsPlaying);
        Assert.False(copy.IsPlaying);
    }

    [Theory]
    [InlineData(1f, false, 1f)]
    [InlineData(0f, false, 0f)]
    [InlineData(1f, true, 0f)]
    [InlineData(2f, false, 1f)] // clamped
    public void Mute_silences_the_run_without_changing_the_games_volume(float volume, bool muted, float effective)
    {
        using var f = new UiFixture();
        var audio = AudioSystem.Of(f.Engine)!;
        audio.Muted = muted;

        AudioListener.Volume = volume;

        // The game reads back its own clamped setting even when muted: with volume 1 and mute on,
        // this is 1 while the effective volume is 0.
        Assert.Equal(Math.Clamp(volume, 0f, 1f), AudioListener.Volume);
        Assert.Equal(effective, audio.EffectiveVolume);
        Assert.Equal(effective, audio.Recorder.MasterVolume);
    }

    [Theory]
    [InlineData(Waveform.Sine, 440f)]
    [InlineData(Waveform.Square, 220f)]
    [InlineData(Waveform.Saw, 330f)]
    public void Tone_has_its_length_and_frequency(Waveform wave, float frequency)
    {
        var clip = Synth.Tone("t", frequency, 1f, wave, Envelope.Flat);

        Assert.Equal(Synth.DefaultSampleRate, clip.Samples.Length);
        Assert.Equal(1f, clip.Length, 4);

        // Upward zero crossings count the periods.
        var crossings = 0;
        // Compares neighbouring samples, so it starts at 1 and misses a rise at the very first
        // sample. The range below allows two periods either way for such edges.
        for (var i = 1; i < clip.Samples.Length; i++)
        {
            if (clip.Samples[i - 1] < 0f && clip.Samples[i] >= 0f)
            {
                crossings++;
            }
        }

        Assert.InRange(crossings, frequency - 2, frequency + 2);
    }

    [Fact]
    public void Sweep_rises_noise_is_repeatable_and_mixes_stay_in_range()
    {
        var sweep = Synth.Sweep("up", 200f, 800f, 1f, Waveform.Sine, Envelope.Flat);
        // Both windows span 2205 samples, so their crossing counts compare directly as
        // frequencies.
        Assert.True(Crossings(sweep, 0, 2205) < Crossings(sweep, 19845, 22050));

        var a = Synth.Noise("n", 0.3f, seed: 5);
        var b = Synth.Noise("n", 0.3f, seed: 5);
        Assert.Equal(a.Samples, b.Samples);
        // Rules out silence, which would also make the two clips equal.
        Assert.Contains(a.Samples, s => s != 0f);

        // Two identical square waves at full gain add up to twice the level, so the mix stays in
        // range only if it is limited.
        var loud = Synth.Mix("mix", Synth.Tone("x", 100f, 0.2f, Waveform.Square, Envelope.Flat, gain: 1f), Synth.Tone("y", 100f, 0.2f, Waveform.Square, Envelope.Flat, gain: 1f));
        Assert.All(loud.Samples, s => Assert.InRange(s, -1f, 1f));

        var chained = Synth.Sequence("seq", 0.1f, Synth.Tone("p", 300f, 0.2f), Synth.Tone("q", 300f, 0.3f));
        // 0.2 + 0.1 + 0.3: one gap between the clips and none after the last.
        Assert.Equal(0.6f, chained.Length, 3);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0.5f)] // half-way up the attack
    [InlineData(0.1f, 1f)]
    [InlineData(0.2f, 0.5f)] // after the decay: the sustain level
    [InlineData(0.9f, 0.25f)] // half-way down the release
    [InlineData(1.1f, 0f)]
    public void Envelope_gain_follows_attack_decay_sustain_release(float t, float gain)
    {
        // Attack 0.1, decay 0.1, sustain level 0.5, release 0.2, for a note of length 1. The
        // release ends at the note's length, so it runs from 0.8 to 1.0 and is at half of 0.5 at
        // 0.9.
        var envelope = new Envelope(0.1f, 0.1f, 0.5f, 0.2f);

        Assert.Equal(gain, envelope.GainAt(t, 1f), 3);
    }

    [Fact]
    public void Sixteen_bit_samples_round_trip()
    {
        var clip = AudioClip.FromPcm16("pcm", new short[] { 0, 16384, -32768, 32767 });

        Assert.Equal(new[] { 0f, 0.5f, -1f, 32767f / 32768f }, clip.Samples);
        // Reading divides by 32768 but writing scales by 32767, so the extremes come back one step
        // smaller. The result is rounded: 0.5 gives 16383.5, which becomes 16384 again.
        Assert.Equal(new short[] { 0, 16384, -32767, 32766 }, clip.ToPcm16());
    }

    /// <summary>
    /// Counts upward zero crossings between neighbouring samples from the first index up to, but
    /// not including, the second; the clip must hold at least that many samples.
    /// </summary>
    private static int Crossings(AudioClip clip, int from, int to)
    {
        var n = 0;
        for (var i = from + 1; i < to; i++)
        {
            if (clip.Samples[i - 1] < 0f && clip.Samples[i] >= 0f)
            {
                n++;
            }
        }

        return n;
    }
}
