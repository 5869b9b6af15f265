namespace Platform.Audio;

/// <summary>
/// Where sounds go: the sound card on the desktop, a recorder headless. Voices are handles the backend hands out;
/// a stopped or finished voice's handle stays harmless.
/// </summary>
public interface IAudioBackend
{
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    void Stop(int voice);

    bool IsPlaying(int voice);

    /// <summary>Changes a playing voice's volume and pitch.</summary>
    void Update(int voice, float volume, float pitch);

    /// <summary>The effective master volume (0 when muted).</summary>
    void SetMasterVolume(float volume);

    /// <summary>Holds the voices playing now (true) or lets them go on (false); voices started meanwhile play.</summary>
    void SetPaused(bool paused);
}

/// <summary>One sound started, as the recording backend keeps it.</summary>
public readonly record struct PlayedSound(AudioClip Clip, float Volume, float Pitch, bool Loop, double Time, long Frame)
{
    public string ClipName => Clip.Name;
}

/// <summary>
/// Plays nothing and keeps what was played (clip, volume, pitch, time): headless runs and machines without a sound
/// card. A voice counts as playing for the clip's length at its pitch (forever when looping), in game time.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly Func<double> _now;
    private readonly Func<long> _frame;
    /// <summary>Played sounds kept; beyond it the older half goes, so a long silent session does not grow with its history.</summary>
    public const int PlayedMemoryLimit = 256;

    private readonly List<PlayedSound> _played = new();
    private readonly Dictionary<int, (double Ends, bool Loop)> _voices = new();
    private int _nextVoice = 1;

    public RecordingAudioBackend(Func<double> now, Func<long>? frame = null)
    {
        _now = now;
        _frame = frame ?? (() => 0);
    }

    /// <summary>The sounds started, in order; the most recent ones (see <see cref="PlayedMemoryLimit"/>).</summary>
    public IReadOnlyList<PlayedSound> Played => _played;

    public float MasterVolume { get; private set; } = 1f;

    public bool Paused { get; private set; }

    /// <summary>How many times a clip of that name was started.</summary>
    public int CountOf(string clipName)
    {
        var n = 0;
        foreach (var p in _played)
        {
            if (p.Clip.Name == clipName)
            {
                n++;
            }
        }

        return n;
    }

    public void Clear() => _played.Clear();

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var now = _now();
        if (_played.Count >= PlayedMemoryLimit)
        {
            _played.RemoveRange(0, PlayedMemoryLimit / 2);
        }

        _played.Add(new PlayedSound(clip, volume, pitch, loop, now, _frame()));
        var voice = _nextVoice++;
        var length = pitch > 0f ? clip.Length / pitch : double.PositiveInfinity;
        _voices[voice] = (now + length, loop);
        return voice;
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public bool IsPlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v))
        {
            return false;
        }

        if (v.Loop || _now() < v.Ends)
        {
            return true;
        }

        _voices.Remove(voice);
        return false;
    }

    public void Update(int voice, float volume, float pitch)
    {
    }

    public void SetMasterVolume(float volume) => MasterVolume = volume;

    public void SetPaused(bool paused) => Paused = paused;
}
