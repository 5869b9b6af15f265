namespace Desktop.Windowing;

/// <summary>A window's place: its size and top left corner in screen pixels, and whether it is full screen.</summary>
public readonly record struct WindowState(int Width, int Height, int X, int Y, bool Fullscreen);

/// <summary>A monitor's area on the desktop, in screen pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height)
{
    public bool Holds(int x, int y, int width, int height) =>
        x >= X && y >= Y && x + width <= X + Width && y + height <= Y + Height;
}

/// <summary>
/// Brings a remembered window back where the player left it, as far as the screens of today allow: a window that
/// still fits on a monitor where it was comes back there; one whose place is gone but whose size still fits a monitor
/// keeps its size and is placed by the system; one that fits no monitor (a smaller screen now, a lower resolution)
/// comes back at the default size. Full screen is remembered either way.
/// </summary>
public static class WindowPlacement
{
    /// <summary>What to open: a size, a corner (null lets the system place it) and full screen.</summary>
    public readonly record struct Placement(int Width, int Height, (int X, int Y)? Corner, bool Fullscreen);

    public static Placement Restore(WindowState remembered, IReadOnlyList<MonitorArea> monitors, int defaultWidth, int defaultHeight, int minWidth, int minHeight)
    {
        var big = remembered.Width >= minWidth && remembered.Height >= minHeight;
        var fitsSomewhere = false;
        foreach (var monitor in monitors)
        {
            if (!big)
            {
                break;
            }

            if (monitor.Holds(remembered.X, remembered.Y, remembered.Width, remembered.Height))
            {
                return new Placement(remembered.Width, remembered.Height, (remembered.X, remembered.Y), remembered.Fullscreen);
            }

            fitsSomewhere |= remembered.Width <= monitor.Width && remembered.Height <= monitor.Height;
        }

        return fitsSomewhere
            ? new Placement(remembered.Width, remembered.Height, null, remembered.Fullscreen)
            : new Placement(defaultWidth, defaultHeight, null, remembered.Fullscreen);
    }
}
