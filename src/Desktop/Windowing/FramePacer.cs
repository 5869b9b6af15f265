namespace Desktop.Windowing;

/// <summary>
/// Waits out the rest of a frame by sleeping, so a paced window costs what its frames cost and nothing more (a
/// spinning wait keeps a core busy however little there is to draw). The last half millisecond is not slept: a
/// sleep may overrun by about that much, and a frame that comes a hair early is better than one that comes late.
/// </summary>
internal static class FramePacer
{
    private const double Margin = 0.0005;

    /// <summary>Sleeps until <paramref name="frameSeconds"/> after <paramref name="frameStart"/>, or until <paramref name="stop"/> is asked for.</summary>
    /// <param name="now">The loop's clock, in seconds.</param>
    public static void SleepRest(double frameStart, double frameSeconds, Func<double> now, CancellationToken stop)
    {
        var remaining = frameSeconds - (now() - frameStart) - Margin;
        if (remaining <= 0)
        {
            return;
        }

        // A stop request (Ctrl+C) wakes the wait at once, even in the long waits of a window that is away.
        stop.WaitHandle.WaitOne(TimeSpan.FromSeconds(remaining));
    }
}
