using Platform;
using Platform.Audio;
using Raylib_cs;

namespace Desktop.Audio;

/// <summary>
/// Plays the engine's audio sources through the sound card, or silently when there is none: without a device
/// <c>InitAudioDevice</c> fails quietly, so the engine keeps its recording backend and the log says so once. A muted
/// run (--mute) never opens the device at all. Everything pauses while the window is unfocused or minimised
/// (<see cref="SetWindowAway"/>); the game's own pause is the engine's (<see cref="AudioSystem.Paused"/>).
/// Main thread only.
/// </summary>
internal sealed class AudioOutput
{
    private RaylibAudioBackend? _backend;
    private AudioSystem? _audio;
    private Engine? _engine;
    private bool _away;
    private bool _muted;

    /// <summary>Whether a sound device opened.</summary>
    public bool IsAudible => _backend is not null;

    /// <param name="deviceTried">The device was already asked for (by the window's start-up, on a thread of its own); its answer stands.</param>
    public void Open(Engine engine, bool deviceTried = false)
    {
        _engine = engine;
        _audio = AudioSystem.Of(engine);
        if (_audio is null)
        {
            return;
        }

        _audio.Muted = _muted;
        if (_muted)
        {
            // Nothing would be heard: the device (and the sound system's messages on a machine without one) stays shut.
            engine.Log.Info("Sound is off for this run (--mute): no audio device is opened.");
            return;
        }

        if (!deviceTried)
        {
            SoundSystemMessages.Install();
            Raylib.InitAudioDevice();
        }

        SoundSystemMessages.DrainInto(engine.Log);
        if (!Raylib.IsAudioDeviceReady())
        {
            engine.Log.Warning("No audio device could be opened; sounds are silent for this run.");
            return;
        }

        _backend = new RaylibAudioBackend();
        _backend.SetWindowAway(_away);
        _audio.Backend = _backend;
    }

    /// <summary>
    /// --mute: the master volume is 0 for this run whatever the game sets, and <see cref="Open"/> opens no device;
    /// the stored sound setting is not touched. Call before <see cref="Open"/>.
    /// </summary>
    public void ApplyMute(bool muted)
    {
        _muted = muted;
        if (_audio is not null)
        {
            _audio.Muted = muted;
        }
    }

    /// <summary>Call once per frame after the engine's frame: restarts loops, frees finished voices, logs the sound system's complaints.</summary>
    public void Update()
    {
        _backend?.Tick();
        if (_backend is not null && _engine is not null)
        {
            SoundSystemMessages.DrainInto(_engine.Log);
        }
    }

    /// <summary>Holds every sound, new ones included, while the window is away (unfocused or minimised).</summary>
    public void SetWindowAway(bool away)
    {
        _away = away;
        _backend?.SetWindowAway(away);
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
/// Two pauses: the game's (<see cref="SetPaused"/>) holds the voices playing when it began, while sounds started
/// during it (the pause screen's clicks) play; the window's (<see cref="SetWindowAway"/>) holds everything.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, ClipSounds> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> _voices = new();
    private readonly Func<Sound, bool> _isHeld;
    private bool _away;

    public RaylibAudioBackend() => _isHeld = IsHeld;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (clip.Samples.Length == 0)
        {
            return 0;
        }

        var sounds = SoundsOf(clip);
        var sound = sounds.Free(_isHeld);
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(sound, pitch > 0f ? pitch : 0.01f);
        Raylib.PlaySound(sound);
        if (_away)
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
            voice.Held = false;
        }
    }

    public bool IsPlaying(int handle)
    {
        var voice = Find(handle);
        if (voice is null)
        {
            return false;
        }

        // A paused sound still counts as playing: it resumes with the game or the window.
        return voice.Loop || voice.Held || _away || Raylib.IsSoundPlaying(voice.Sound);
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
        foreach (var voice in _voices)
        {
            if (!voice.Active || voice.Held == paused)
            {
                continue;
            }

            voice.Held = paused;
            if (paused)
            {
                Raylib.PauseSound(voice.Sound);
            }
            else if (!_away)
            {
                Raylib.ResumeSound(voice.Sound);
            }
        }
    }

    public void SetWindowAway(bool away)
    {
        if (_away == away)
        {
            return;
        }

        _away = away;
        foreach (var voice in _voices)
        {
            if (!voice.Active || voice.Held)
            {
                continue;
            }

            if (away)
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
        if (_away)
        {
            return;
        }

        foreach (var voice in _voices)
        {
            if (!voice.Active || voice.Held || Raylib.IsSoundPlaying(voice.Sound))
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

    // A paused sound is not "playing" to Raylib, yet its voice still owns it: a new voice must not take it over.
    private bool IsHeld(Sound sound)
    {
        foreach (var voice in _voices)
        {
            if (voice.Active && voice.Sound.Stream.Buffer == sound.Stream.Buffer)
            {
                return true;
            }
        }

        return false;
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

        /// <summary>Paused by the game's pause.</summary>
        public bool Held;

        public void Start(Sound sound, bool loop)
        {
            Sound = sound;
            Loop = loop;
            Active = true;
            Held = false;
            Generation++;
        }
    }

    private sealed class ClipSounds
    {
        private readonly Sound _main;
        private readonly List<Sound> _aliases = new();

        public ClipSounds(Sound main) => _main = main;

        /// <summary>A sound of this clip that no voice holds: the original, a free alias, or a new alias.</summary>
        public Sound Free(Func<Sound, bool> isHeld)
        {
            if (!Raylib.IsSoundPlaying(_main) && !isHeld(_main))
            {
                return _main;
            }

            foreach (var alias in _aliases)
            {
                if (!Raylib.IsSoundPlaying(alias) && !isHeld(alias))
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
