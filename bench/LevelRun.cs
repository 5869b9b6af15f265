/*
 * Starts a game host in a chosen level for benchmarks and reads their command-line options. Start
 * creates the host on a fresh directory, stores the level in the player profile and only then runs
 * the warm-up frames, so callers get a host already past them. The caller owns the returned run
 * and must dispose it.
 */
using Platform;
using Platform.Hosting;

namespace Bench;

/// <summary>The game's host started in a chosen level, with or without the autoplay player, on a throw-away data directory.</summary>
internal sealed class LevelRun : IDisposable
{
    private bool _disposed;

    private LevelRun(GameHost host, string dataDirectory)
    {
        Host = host;
        DataDirectory = dataDirectory;
    }

    public GameHost Host { get; }

    public string DataDirectory { get; }

    public static LevelRun Start(int level, bool autoplay, int warmUpFrames)
    {
        var dir = Path.Combine(Path.GetTempPath(), "summit-haul-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var options = new EngineOptions
        {
            Seed = 1,
            DataDirectory = dir,
            Input = autoplay ? new Autoplay.AutoplayPlayer() : new Platform.Input.NoInput(),
            SaveProfileOffThread = true,
        };
        var host = Content.GameBootstrap.CreateHost(options);
        StoreLevel(host.Engine, level);
        host.RunFrames(warmUpFrames);
        return new LevelRun(host, dir);
    }

    /// <summary>Makes <paramref name="level"/> the profile's level before the first frame.</summary>
    public static void StoreLevel(Engine engine, int level)
    {
        engine.MakeCurrent();
        PlayerData.Create();
        PlayerData.Instance.CurrentLevel = level;
        PlayerData.Instance.CurrentDisplayedLevel = level;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Host.Dispose();
    }
}

internal static class Options
{
    public static string? Text(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        // A name given last has no value after it and yields null, as an absent name does; "--runs
        // 5" yields "5".
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// The fallback covers a missing name or value only; text that is not an integer makes
    /// int.Parse throw.
    /// </summary>
    public static int Int(string[] args, string name, int fallback) =>
        Text(args, name) is { } text ? int.Parse(text, System.Globalization.CultureInfo.InvariantCulture) : fallback;
}
