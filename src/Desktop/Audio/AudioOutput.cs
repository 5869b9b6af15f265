using Platform;

namespace Desktop.Audio;

/// <summary>Plays the engine's audio sources through the sound card, or silently when there is none.</summary>
internal sealed class AudioOutput
{
    public void Open(Engine engine)
    {
    }

    /// <summary>Call once per frame after the engine's frame.</summary>
    public void Update()
    {
    }

    public void SetPaused(bool paused)
    {
    }

    public void Close()
    {
    }
}
