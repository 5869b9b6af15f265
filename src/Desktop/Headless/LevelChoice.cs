using Platform;

namespace Desktop.Headless;

/// <summary>
/// <c>--level N</c>: the run starts in level N by storing N as the profile's level before the first frame. Without
/// <c>--data-dir</c> the run gets a throw-away data directory (a fresh profile, deleted at exit), so the player's
/// own profile is never touched; with <c>--data-dir</c> the level is stored in that directory's profile. With
/// <c>--bench</c> the run stays in level N: a finished level starts it again instead of the next one, and without
/// <c>--level</c> it is <see cref="BenchLevel"/>.
/// </summary>
internal sealed class LevelChoice : IDisposable
{
    /// <summary>The busiest shipped level (most renderers, draw calls and triangles in view): what --bench measures.</summary>
    public const int BenchLevel = 12;

    private readonly string? _throwAway;

    private LevelChoice(int level, string dataDirectory, string? throwAway)
    {
        Level = level;
        DataDirectory = dataDirectory;
        _throwAway = throwAway;
    }

    public int Level { get; }

    /// <summary>The data directory the run uses.</summary>
    public string DataDirectory { get; }

    /// <summary>Null when no level was asked for and the run is no benchmark.</summary>
    public static LevelChoice? For(CommandLine.LaunchOptions options)
    {
        if ((options.Level ?? (options.Bench ? BenchLevel : null)) is not int level)
        {
            return null;
        }

        if (options.DataDirectoryGiven)
        {
            return new LevelChoice(level, options.DataDirectory, null);
        }

        var dir = Path.Combine(Path.GetTempPath(), "summit-haul-level-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return new LevelChoice(level, dir, dir);
    }

    /// <summary>Stores the level; call after the engine exists and before its first frame.</summary>
    public void Apply(Engine engine)
    {
        engine.MakeCurrent();
        PlayerData.Create();
        PlayerData.Instance.CurrentLevel = Level;
        PlayerData.Instance.CurrentDisplayedLevel = Level;
        engine.Log.Info(_throwAway is null
            ? $"--level {Level}: stored as the profile's level in {DataDirectory}"
            : $"--level {Level}: playing on a throw-away profile in {DataDirectory} (your own profile is not touched)");
    }

    /// <summary>
    /// Puts the level back after the game moved on (a finished level); a benchmark run calls it after every frame so
    /// it measures the chosen level throughout. Reads one stored value and writes only when the level changed.
    /// </summary>
    public void Keep()
    {
        var data = PlayerData.Instance;
        if (data.CurrentLevel != Level)
        {
            data.CurrentLevel = Level;
            data.CurrentDisplayedLevel = Level;
        }
    }

    public void Dispose()
    {
        if (_throwAway is null)
        {
            return;
        }

        try
        {
            Directory.Delete(_throwAway, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover in the temp folder is harmless.
        }
    }
}
