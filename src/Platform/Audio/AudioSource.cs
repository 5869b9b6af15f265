using Platform.Scenes;

namespace Platform.Audio;

/// <summary>Plays a clip with a pitch and volume; stops when its object is deactivated or destroyed.</summary>
public sealed class AudioSource : Component
{
    [NotCloned]
    private int _voice;

    public AudioClip? Clip;

    public float Volume = 1f;

    public float Pitch = 1f;

    public bool Loop;

    /// <summary>Starts playing on activation.</summary>
    public bool PlayOnActivate;

    public bool IsPlaying => _voice != 0 && Backend is { } b && b.IsPlaying(_voice);

    private IAudioBackend? Backend => AudioSystem.Of(SceneObject?.Engine ?? (Engine.HasCurrent ? Engine.Current : null))?.Backend;

    /// <summary>Plays the clip from the start (a sound already playing from this source is stopped first).</summary>
    public void Play()
    {
        var backend = Backend;
        if (Clip is null || backend is null || !IsActiveAndEnabled)
        {
            return;
        }

        if (_voice != 0)
        {
            backend.Stop(_voice);
        }

        _voice = backend.Play(Clip, Volume, Pitch, Loop);
    }

    /// <summary>Plays a clip once over whatever this source plays (effects that overlap).</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (IsActiveAndEnabled)
        {
            Backend?.Play(clip, Volume * volumeScale, Pitch, false);
        }
    }

    public void Stop()
    {
        if (_voice != 0)
        {
            Backend?.Stop(_voice);
            _voice = 0;
        }
    }

    /// <summary>Sends a changed volume or pitch to the playing voice.</summary>
    public void Refresh()
    {
        if (_voice != 0)
        {
            Backend?.Update(_voice, Volume, Pitch);
        }
    }

    protected internal override void OnActivate()
    {
        if (PlayOnActivate)
        {
            Play();
        }
    }

    protected internal override void OnDeactivate() => Stop();
}
