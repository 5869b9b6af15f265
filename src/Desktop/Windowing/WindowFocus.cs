namespace Desktop.Windowing;

/// <summary>
/// Whether the window has the player's attention: it is away while minimised, or while unfocused once it has had
/// the focus. A window that never had focus (a virtual display without a window manager) is not held away.
/// </summary>
public sealed class WindowFocus
{
    private bool _everFocused;

    public bool IsAway { get; private set; }

    /// <summary>Call once per frame; true in the frame the window went away.</summary>
    public bool Update(bool focused, bool minimised)
    {
        _everFocused |= focused;
        var away = minimised || (_everFocused && !focused);
        var lost = away && !IsAway;
        IsAway = away;
        return lost;
    }
}
