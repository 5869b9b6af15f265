/*
 * Builds the game's sound clips in code and hands them out through static properties. Each clip
 * has a private lazy field that holds its recipe, either layers mixed to sound together or notes
 * played in sequence, and a property that reads the field. The first read runs the synthesis on
 * the calling thread, and later reads return the same object. Source then puts a clip on a child
 * object of the scene, so several sources can share one clip while each keeps its own volume.
 */
using Platform.Audio;

namespace Content.Audio;

/// <summary>
/// Every sound of the game, synthesised once per process: short, bright and distinct, so each event is known
/// by ear. Clips are immutable sample data and are shared between engines.
/// </summary>
public static class GameSounds
{
    /// <summary>
    /// The rise climbs from 440 to 1320 Hz, three times its starting pitch, while the sparkle stays
    /// at 1760 Hz, two octaves above the start, so the sweep never reaches it.
    /// </summary>
    private static readonly Lazy<AudioClip> PowerUpClip = new(() => Synth.Mix("PowerUp",
        Synth.Sweep("PowerUpRise", 440f, 1320f, 0.28f, Waveform.Triangle, new Envelope(0.005f, 0.05f, 0.7f, 0.12f), 0.45f),
        Synth.Tone("PowerUpSparkle", 1760f, 0.3f, Waveform.Sine, new Envelope(0.12f, 0.05f, 0.5f, 0.1f), 0.2f)));

    private static readonly Lazy<AudioClip> CatchClip = new(() => Synth.Sequence("Catch", 0.01f,
        Synth.Tone("CatchLow", 660f, 0.07f, Waveform.Square, Envelope.Pluck, 0.18f),
        Synth.Tone("CatchHigh", 990f, 0.09f, Waveform.Square, Envelope.Pluck, 0.18f)));

    private static readonly Lazy<AudioClip> StruggleClip = new(() => Synth.Mix("Struggle",
        Synth.Sweep("Groan", 180f, 120f, 0.5f, Waveform.Saw, new Envelope(0.03f, 0.1f, 0.6f, 0.2f), 0.25f),
        Synth.Noise("Strain", 0.5f, 0.2f, new Envelope(0.05f, 0.1f, 0.4f, 0.2f), 0.12f, seed: 4)));

    private static readonly Lazy<AudioClip> FallClip = new(() => Synth.Sweep("Fall", 900f, 140f, 0.7f, Waveform.Triangle, new Envelope(0.01f, 0.1f, 0.7f, 0.25f), 0.4f));

    private static readonly Lazy<AudioClip> ThudClip = new(() => Synth.Mix("Thud",
        Synth.Sweep("ThudBody", 120f, 45f, 0.35f, Waveform.Sine, new Envelope(0.002f, 0.15f, 0.2f, 0.15f), 0.7f),
        Synth.Noise("ThudDust", 0.25f, 0.3f, new Envelope(0.002f, 0.1f, 0.1f, 0.1f), 0.25f, seed: 9)));

    /// <summary>
    /// The voices are made together on the first read and kept in one array. Callers share that
    /// array, so it must only be read: replacing an element would change the voice for everyone.
    /// </summary>
    private static readonly Lazy<AudioClip[]> VoiceClips = new(() => new[]
    {
        Voice("VoiceThanks", 520f, 700f),
        Voice("VoiceYay", 600f, 880f),
        Voice("VoiceWhoa", 420f, 560f),
    });

    /// <summary>
    /// Both layers last 2.4 seconds under the same envelope, so noise and blades swell and fade as
    /// one. At 22 Hz a square wave is near the bottom of hearing and comes across as separate
    /// beats, not as a note.
    /// </summary>
    private static readonly Lazy<AudioClip> HelicopterClip = new(() => Synth.Mix("Helicopter",
        Synth.Noise("Rotor", 2.4f, 0.15f, new Envelope(0.3f, 0.2f, 0.8f, 0.6f), 0.3f, seed: 21),
        Synth.Tone("Blades", 22f, 2.4f, Waveform.Square, new Envelope(0.3f, 0.2f, 0.8f, 0.6f), 0.15f)));

    /// <summary>
    /// The pitches climb a C major chord to the octave. The last note is held for 0.4 seconds
    /// against 0.14 for the others, which makes it sound like an ending.
    /// </summary>
    private static readonly Lazy<AudioClip> FinishClip = new(() => Synth.Sequence("Finish", 0.02f,
        Synth.Tone("FinishC", 523f, 0.14f, Waveform.Triangle, Envelope.Pluck, 0.35f),
        Synth.Tone("FinishE", 659f, 0.14f, Waveform.Triangle, Envelope.Pluck, 0.35f),
        Synth.Tone("FinishG", 784f, 0.14f, Waveform.Triangle, Envelope.Pluck, 0.35f),
        Synth.Tone("FinishC2", 1047f, 0.4f, Waveform.Triangle, new Envelope(0.005f, 0.1f, 0.6f, 0.25f), 0.35f)));

    // Two low, falling blips: "no".
    private static readonly Lazy<AudioClip> RefuseClip = new(() => Synth.Sequence("Refuse", 0.03f,
        Synth.Tone("RefuseHigh", 294f, 0.08f, Waveform.Square, Envelope.Pluck, 0.2f),
        Synth.Tone("RefuseLow", 196f, 0.14f, Waveform.Square, Envelope.Pluck, 0.2f)));

    private static readonly Lazy<AudioClip> ClickClip = new(() => Synth.Tone("Click", 1200f, 0.04f, Waveform.Square, Envelope.Pluck, 0.15f));

    public static AudioClip PowerUp => PowerUpClip.Value;

    public static AudioClip Catch => CatchClip.Value;

    public static AudioClip Struggle => StruggleClip.Value;

    public static AudioClip Fall => FallClip.Value;

    public static AudioClip Thud => ThudClip.Value;

    public static AudioClip[] Voices => VoiceClips.Value;

    public static AudioClip Helicopter => HelicopterClip.Value;

    public static AudioClip Finish => FinishClip.Value;

    public static AudioClip Click => ClickClip.Value;

    public static AudioClip Refuse => RefuseClip.Value;

    /// <summary>A short rising "oo-ee" like a cheerful call.</summary>
    private static AudioClip Voice(string name, float from, float to) => Synth.Mix(name,
        Synth.Sweep(name + "Voice", from, to, 0.32f, Waveform.Triangle, new Envelope(0.02f, 0.08f, 0.6f, 0.12f), 0.35f),
        Synth.Sweep(name + "Overtone", from * 2f, to * 2f, 0.32f, Waveform.Sine, new Envelope(0.02f, 0.08f, 0.5f, 0.12f), 0.12f));

    /// <summary>A source for <paramref name="clip"/> on a new child of <paramref name="parent"/>.</summary>
    public static AudioSource Source(SceneObject parent, string name, AudioClip clip, float volume = 1f)
    {
        // The source is only set up here; starting it is left to the caller. The new child hangs
        // under the parent, so the sound belongs to that object in the scene.
        var source = parent.CreateChild(name).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        return source;
    }
}
