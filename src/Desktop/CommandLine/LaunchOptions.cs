namespace Desktop.CommandLine;

/// <summary>A window size in pixels, as given by <c>--window WxH</c>.</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    public override string ToString() => $"{Width}x{Height}";
}

/// <summary>What the command line asked for, checked and with defaults filled in.</summary>
public sealed record LaunchOptions
{
    /// <summary>Full path of the data directory: the flag's value or the per-user default.</summary>
    public required string DataDirectory { get; init; }

    public bool DataDirectoryGiven { get; init; }

    /// <summary>The seed of the game's random source; the launcher draws one at random when it is not given.</summary>
    public ulong Seed { get; init; }

    public bool SeedGiven { get; init; }

    public bool Headless { get; init; }

    /// <summary>Stop after this many frames; null runs until the player quits or the process is told to stop.</summary>
    public int? Frames { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>Full path of the screenshot to save, if any.</summary>
    public string? Screenshot { get; init; }

    /// <summary>The frame to capture (the first frame is 1); null lets the front end choose.</summary>
    public int? ScreenshotFrame { get; init; }

    public WindowSize? Window { get; init; }

    public bool Fullscreen { get; init; }

    public bool Mute { get; init; }

    public bool ResetProgress { get; init; }

    /// <summary>Print frame-time figures as one JSON line at exit.</summary>
    public bool Bench { get; init; }

    /// <summary>The level to start in, if not the stored one.</summary>
    public int? Level { get; init; }

    /// <summary>Full path of the recording to write, if any.</summary>
    public string? Record { get; init; }

    /// <summary>Full path of a recording to play back instead of playing.</summary>
    public string? Replay { get; init; }

    /// <summary>Full path of a level file to open in the editor instead of playing.</summary>
    public string? Edit { get; init; }

    /// <summary>Full path of a level file to play as the only level, on a throw-away profile.</summary>
    public string? LevelFile { get; init; }
}

/// <summary>What the <c>author</c> subcommand was asked to do.</summary>
public sealed record AuthorOptions(string LevelFile, int? Segments, string? Environment, ulong? Seed, bool Delete);
