using Platform.Logging;
using Raylib_cs;

namespace Desktop.Windowing;

/// <summary>
/// The window as the player left it, kept in the profile (<see cref="PlayerData.Window"/>): read back and applied to
/// the open window at start (<see cref="WindowPlacement"/> decides what still fits), written at exit. The profile
/// of the current engine is the one used. Main thread, with the window open.
/// </summary>
internal static class WindowMemory
{
    /// <summary>The window as it is now: its size and corner in screen pixels, and whether it is full screen.</summary>
    public static WindowState Current()
    {
        var at = Raylib.GetWindowPosition();
        return new WindowState(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)at.X, (int)at.Y, Raylib.IsWindowFullscreen());
    }

    /// <summary>Gives the open window the remembered size and place, if there is one; true when it was full screen.</summary>
    public static bool Restore(EngineLog log)
    {
        if (PlayerData.Instance.Window is not { } stored)
        {
            return false;
        }

        var monitors = new List<MonitorArea>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var corner = Raylib.GetMonitorPosition(i);
            monitors.Add(new MonitorArea((int)corner.X, (int)corner.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }

        var remembered = new WindowState(stored.Width, stored.Height, stored.X, stored.Y, stored.Fullscreen);
        var place = WindowPlacement.Restore(remembered, monitors, WindowOptions.DefaultWidth, WindowOptions.DefaultHeight, WindowedRunner.MinWidth, WindowedRunner.MinHeight);
        Raylib.SetWindowSize(place.Width, place.Height);
        if (place.Corner is { } c)
        {
            Raylib.SetWindowPosition(c.X, c.Y);
        }
        else if (monitors.Count > 0)
        {
            var m = monitors[Math.Clamp(Raylib.GetCurrentMonitor(), 0, monitors.Count - 1)];
            Raylib.SetWindowPosition(m.X + ((m.Width - place.Width) / 2), m.Y + ((m.Height - place.Height) / 2));
        }

        if (place.Width != stored.Width || place.Height != stored.Height || place.Corner is null)
        {
            log.Info($"The remembered window ({stored.Width}x{stored.Height} at {stored.X},{stored.Y}) no longer fits the screen: opened at {place.Width}x{place.Height}");
        }

        return place.Fullscreen;
    }

    /// <summary>Stores the window: <paramref name="windowed"/> is its size and place while not full screen.</summary>
    public static void Remember(WindowState windowed, bool fullscreen) =>
        PlayerData.Instance.Window = (windowed.Width, windowed.Height, windowed.X, windowed.Y, fullscreen);
}
