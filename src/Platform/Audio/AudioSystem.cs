namespace Platform.Audio;

/// <summary>
/// The engine's audio: the backend sources play through and the listener's master volume. The game sets
/// <see cref="MasterVolume"/> from its sound setting; <see cref="Muted"/> (the desktop's --mute) silences the run
/// without changing that value or the stored setting. <see cref="Paused"/> holds the sounds playing when the game
/// pauses until it goes on; sounds started during the pause (its menu's clicks) play.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    private float _masterVolume = 1f;
    private bool _muted;
    private bool _paused;
    private IAudioBackend _backend;

    public AudioSystem(Engine engine)
    {
        Recorder = new RecordingAudioBackend(() => engine.Time.ElapsedPrecise, () => engine.Time.FrameCount);
        _backend = Recorder;
    }

    public static AudioSystem? Of(Engine? engine) => engine?.GetSystem<AudioSystem>();

    /// <summary>The silent recorder (the backend unless the front end installs another).</summary>
    public RecordingAudioBackend Recorder { get; }

    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            _backend = value ?? Recorder;
            _backend.SetMasterVolume(EffectiveVolume);
            _backend.SetPaused(_paused);
        }
    }

    /// <summary>The game's pause: the sounds playing now wait until it is cleared.</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value)
            {
                return;
            }

            _paused = value;
            _backend.SetPaused(value);
        }
    }

    /// <summary>The listener's master volume as the game set it (0 to 1).</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            _backend.SetMasterVolume(EffectiveVolume);
        }
    }

    /// <summary>Silences the whole run whatever the game sets.</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            _backend.SetMasterVolume(EffectiveVolume);
        }
    }

    public float EffectiveVolume => _muted ? 0f : _masterVolume;
}

/// <summary>The listener of the current engine, for game code.</summary>
public static class AudioListener
{
    /// <summary>Master volume, 0 to 1.</summary>
    public static float Volume
    {
        get => AudioSystem.Of(Engine.Current)?.MasterVolume ?? 0f;
        set
        {
            var audio = AudioSystem.Of(Engine.Current);
            if (audio is not null)
            {
                audio.MasterVolume = value;
            }
        }
    }
}
