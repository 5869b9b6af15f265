using Platform;
using Platform.Audio;
using Raylib_cs;

namespace Desktop.Audio;

/// <summary>
/// Plays the engine's audio sources through the sound card, or silently when there is none: without a device
/// <c>InitAudioDevice</c> fails quietly, so the engine keeps its recording backend and the log says so once.
/// Sounds pause while the window is unfocused or minimised (or while <see cref="SetPaused"/> asks).
/// Main thread only.
/// </summary>
internal sealed class AudioOutput
{
    private RaylibAudioBackend? _backend;
    private AudioSystem? _audio;
    private bool _pausedByCaller;
    private bool _paused;
    private bool _muted;

    /// <summary>Whether a sound device opened.</summary>
    public bool IsAudible => _backend is not null;

    /// <param name="deviceTried">The device was already asked for (by the window's start-up, on a thread of its own); its answer stands.</param>
    public void Open(Engine engine, bool deviceTried = false)
    {
        _audio = AudioSystem.Of(engine);
        if (_audio is null)
        {
            return;
        }

        _audio.Muted = _muted;
        if (!deviceTried)
        {
            Raylib.InitAudioDevice();
        }

        if (!Raylib.IsAudioDeviceReady())
        {
            engine.Log.Warning("No audio device could be opened; sounds are silent for this run.");
            return;
        }

        _backend = new RaylibAudioBackend();
        _audio.Backend = _backend;
    }

    /// <summary>
    /// --mute: the master volume is 0 for this run whatever the game sets; the stored sound setting is not touched.
    /// May be called before or after <see cref="Open"/>.
    /// </summary>
    public void ApplyMute(bool muted)
    {
        _muted = muted;
        if (_audio is not null)
        {
            _audio.Muted = muted;
        }
    }

    /// <summary>Call once per frame after the engine's frame: restarts loops, follows the window's focus.</summary>
    public void Update()
    {
        if (_backend is null)
        {
            return;
        }

        var unfocused = Raylib.IsWindowReady() && (!Raylib.IsWindowFocused() || Raylib.IsWindowMinimized());
        var paused = _pausedByCaller || unfocused;
        if (paused != _paused)
        {
            _paused = paused;
            _backend.SetPaused(paused);
        }

        _backend.Tick();
    }

    public void SetPaused(bool paused)
    {
        _pausedByCaller = paused;
        Update();
    }

    public void Close()
    {
        if (_backend is null)
        {
            return;
        }

        if (_audio is not null)
        {
            _audio.Backend = _audio.Recorder;
        }

        _backend.Dispose();
        _backend = null;
        Raylib.CloseAudioDevice();
    }
}

/// <summary>
/// Raylib sounds behind the engine's backend: one loaded sound per clip and a pool of aliases of it, so the same clip
/// can overlap itself. Voices are slots; a handle carries the slot and a generation so a stale handle does nothing.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, ClipSounds> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> _voices = new();
    private bool _paused;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (clip.Samples.Length == 0)
        {
            return 0;
        }

        var sounds = SoundsOf(clip);
        var sound = sounds.Free();
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(sound, pitch > 0f ? pitch : 0.01f);
        Raylib.PlaySound(sound);
        if (_paused)
        {
            Raylib.PauseSound(sound);
        }

        for (var i = 0; i < _voices.Count; i++)
        {
            if (!_voices[i].Active)
            {
                var reused = _voices[i];
                reused.Start(sound, loop);
                return Handle(i, reused.Generation);
            }
        }

        var voice = new Voice();
        voice.Start(sound, loop);
        _voices.Add(voice);
        return Handle(_voices.Count - 1, voice.Generation);
    }

    public void Stop(int handle)
    {
        if (Find(handle) is { } voice)
        {
            Raylib.StopSound(voice.Sound);
            voice.Active = false;
        }
    }

    public bool IsPlaying(int handle)
    {
        var voice = Find(handle);
        if (voice is null)
        {
            return false;
        }

        // A paused sound still counts as playing: it resumes with the window.
        return voice.Loop || _paused || Raylib.IsSoundPlaying(voice.Sound);
    }

    public void Update(int handle, float volume, float pitch)
    {
        if (Find(handle) is { } voice)
        {
            Raylib.SetSoundVolume(voice.Sound, Math.Clamp(volume, 0f, 1f));
            Raylib.SetSoundPitch(voice.Sound, pitch > 0f ? pitch : 0.01f);
        }
    }

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(volume);

    public void SetPaused(bool paused)
    {
        _paused = paused;
        foreach (var voice in _voices)
        {
            if (!voice.Active)
            {
                continue;
            }

            if (paused)
            {
                Raylib.PauseSound(voice.Sound);
            }
            else
            {
                Raylib.ResumeSound(voice.Sound);
            }
        }
    }

    /// <summary>Restarts finished loops and frees finished voices.</summary>
    public void Tick()
    {
        if (_paused)
        {
            return;
        }

        foreach (var voice in _voices)
        {
            if (!voice.Active || Raylib.IsSoundPlaying(voice.Sound))
            {
                continue;
            }

            if (voice.Loop)
            {
                Raylib.PlaySound(voice.Sound);
            }
            else
            {
                voice.Active = false;
            }
        }
    }

    public void Dispose()
    {
        foreach (var sounds in _clips.Values)
        {
            sounds.Unload();
        }

        _clips.Clear();
        _voices.Clear();
    }

    private static int Handle(int slot, int generation) => ((generation & 0x7FFF) << 16) | (slot + 1);

    private Voice? Find(int handle)
    {
        var slot = (handle & 0xFFFF) - 1;
        if (slot < 0 || slot >= _voices.Count)
        {
            return null;
        }

        var voice = _voices[slot];
        return voice.Active && (voice.Generation & 0x7FFF) == (handle >> 16) ? voice : null;
    }

    private ClipSounds SoundsOf(AudioClip clip)
    {
        if (!_clips.TryGetValue(clip, out var sounds))
        {
            sounds = new ClipSounds(Load(clip));
            _clips[clip] = sounds;
        }

        return sounds;
    }

    private static unsafe Sound Load(AudioClip clip)
    {
        var pcm = clip.ToPcm16();
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };

            // Raylib copies the samples into the sound's own buffer.
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    private sealed class Voice
    {
        public Sound Sound;
        public bool Active;
        public bool Loop;
        public int Generation;

        public void Start(Sound sound, bool loop)
        {
            Sound = sound;
            Loop = loop;
            Active = true;
            Generation++;
        }
    }

    private sealed class ClipSounds
    {
        private readonly Sound _main;
        private readonly List<Sound> _aliases = new();

        public ClipSounds(Sound main) => _main = main;

        /// <summary>A sound of this clip that is not playing: the original, a free alias, or a new alias.</summary>
        public Sound Free()
        {
            if (!Raylib.IsSoundPlaying(_main))
            {
                return _main;
            }

            foreach (var alias in _aliases)
            {
                if (!Raylib.IsSoundPlaying(alias))
                {
                    return alias;
                }
            }

            var created = Raylib.LoadSoundAlias(_main);
            _aliases.Add(created);
            return created;
        }

        public void Unload()
        {
            foreach (var alias in _aliases)
            {
                Raylib.UnloadSoundAlias(alias);
            }

            Raylib.UnloadSound(_main);
        }
    }
}
