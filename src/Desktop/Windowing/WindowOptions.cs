namespace Desktop.Windowing;

/// <summary>What the command line asks of the window.</summary>
public sealed record WindowOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>The frame captured by <see cref="ScreenshotPath"/> when no frame is given and no frame limit is set.</summary>
    public const int DefaultScreenshotFrame = 60;

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    public bool Fullscreen { get; init; }

    /// <summary>Opens the window as the player left it last time (size, place, full screen), when the profile has it.</summary>
    public bool RestoreWindow { get; init; }

    /// <summary>Stores the window's size, place and full-screen state in the profile at exit.</summary>
    public bool RememberWindow { get; init; }

    /// <summary>Vsync off and frame-time figures printed as one JSON line at exit.</summary>
    public bool Bench { get; init; }

    /// <summary>Master volume 0 for this run; the stored sound setting is not touched.</summary>
    public bool Mute { get; init; }

    /// <summary>Stop after this many frames (exit 0); null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Save one frame as PNG here, then exit 0.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// The frame to capture. Without it: the last frame of <see cref="Frames"/> when that is set, else
    /// <see cref="DefaultScreenshotFrame"/>.
    /// </summary>
    public int? ScreenshotFrame { get; init; }

    /// <summary>The frame that is captured, or null when no screenshot is asked for.</summary>
    public int? CaptureFrame => ScreenshotPath is null ? null : ScreenshotFrame ?? Frames ?? DefaultScreenshotFrame;

    /// <summary>The last frame to run, or null for no limit.</summary>
    public int? LastFrame
    {
        get
        {
            var capture = CaptureFrame;
            if (Frames is { } frames)
            {
                return capture is { } c ? Math.Min(frames, c) : frames;
            }

            return capture;
        }
    }

    /// <summary>Parses "WxH" (for example "540x960"); false for anything else or sizes below 64.</summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2 &&
            int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out width) &&
            int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out height) &&
            width >= 64 && height >= 64 && width <= 16384 && height <= 16384;
    }
}
