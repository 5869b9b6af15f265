namespace Platform.Services;

/// <summary>
/// Where a game keeps its files (prefs.json, analytics.jsonl, game.log) when the command line names no directory:
/// a folder named by the game under the platform's per-user data folder.
/// </summary>
public static class DataDirectory
{
    /// <summary>
    /// The game's folder <paramref name="appFolderName"/> in the per-user data folder of this platform: on Linux
    /// <c>$XDG_DATA_HOME/NAME</c>, falling back to <c>~/.local/share/NAME</c>; on macOS
    /// <c>~/Library/Application Support/NAME</c>; on Windows <c>%LOCALAPPDATA%\NAME</c>.
    /// </summary>
    public static string ResolveDefault(string appFolderName)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
        {
            // No home folder at all (a bare service account): the working directory is the only sensible place.
            home = Environment.CurrentDirectory;
        }

        if (OperatingSystem.IsWindows())
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            return Path.Combine(string.IsNullOrEmpty(local) ? home : local, appFolderName);
        }

        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support", appFolderName);
        }

        // Linux and the other Unix-likes, which follow the XDG rules if anything.
        return ResolveXdg(Environment.GetEnvironmentVariable, home, appFolderName);
    }

    /// <summary>
    /// <c>$XDG_DATA_HOME/NAME</c>, or <c>home/.local/share/NAME</c> when the variable is unset, empty or relative
    /// (the XDG rules say a relative value is to be ignored).
    /// </summary>
    public static string ResolveXdg(Func<string, string?> environment, string home, string appFolderName)
    {
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, appFolderName);
        }

        return Path.Combine(home, ".local", "share", appFolderName);
    }

    /// <summary>
    /// The usage error in a data directory path, or null when the path can serve (an existing directory, or a path
    /// that does not exist yet and will be created). A directory that turns out unwritable is not a usage error:
    /// the game then runs and keeps the profile in memory.
    /// </summary>
    public static string? Validate(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            return "the data directory path is empty";
        }

        if (path.AsSpan().IndexOfAny(Path.GetInvalidPathChars()) >= 0)
        {
            return $"'{path}' is not a valid path";
        }

        if (File.Exists(path))
        {
            return $"'{path}' is a file, not a directory";
        }

        return null;
    }
}
