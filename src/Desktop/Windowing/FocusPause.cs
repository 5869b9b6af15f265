using Platform.Timing;

namespace Desktop.Windowing;

/// <summary>
/// Pauses the game while the window is minimised or has lost focus: the time scale goes to 0 and comes back to what
/// it was. A window that never had focus (a virtual display without a window manager) is not held paused.
/// </summary>
public sealed class FocusPause
{
    private bool _everFocused;
    private float _scaleBefore = 1f;

    public bool IsPaused { get; private set; }

    /// <summary>Call once per frame before the engine's frame; true when the paused state changed.</summary>
    public bool Update(GameClock time, bool focused, bool minimised)
    {
        _everFocused |= focused;
        var pause = minimised || (_everFocused && !focused);
        if (pause == IsPaused)
        {
            return false;
        }

        IsPaused = pause;
        if (pause)
        {
            _scaleBefore = time.Scale;
            time.Scale = 0f;
        }
        else
        {
            time.Scale = _scaleBefore;
        }

        return true;
    }
}
