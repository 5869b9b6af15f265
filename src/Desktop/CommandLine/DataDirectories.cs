namespace Desktop.CommandLine;

/// <summary>Where the game keeps its files when <c>--data-dir</c> is not given.</summary>
public static class DataDirectories
{
    public const string FolderName = "summit-haul";

    /// <summary>
    /// The per-user data folder: <c>$XDG_DATA_HOME/summit-haul</c>, else <c>~/.local/share/summit-haul</c>
    /// (a relative XDG_DATA_HOME is ignored, as the XDG rules ask). Other systems use their local app-data folder.
    /// </summary>
    public static string Default(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), FolderName);
        }

        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, FolderName);
        }

        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        return Path.Combine(home, ".local", "share", FolderName);
    }
}
