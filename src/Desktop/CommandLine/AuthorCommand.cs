/*
 * Turns parsed options into one level-authoring request, then its result into one line of text and
 * an exit code: null means success and 0, while an error text or an exception goes to the error
 * stream with GameCommandLine.UsageError.
 */
using Content.Levels;

namespace Desktop.CommandLine;

/// <summary>The <c>author</c> subcommand: generates (or removes) the rock wall of a level file.</summary>
public static class AuthorCommand
{
    public const int DefaultSegments = 5;
    public const ulong DefaultSeed = 1;

    public static int Run(AuthorOptions options, LaunchEnvironment env)
    {
        string? error;
        try
        {
            error = LevelAuthoring.Run(new LevelAuthoring.Request(
                options.LevelFile,
                options.Segments ?? DefaultSegments,
                options.Environment,
                options.Seed ?? DefaultSeed,
                options.Delete));
        }
        catch (Exception ex)
        {
            error = $"unexpected fault: {ex.GetType().Name}: {ex.Message}";
        }

        if (error is not null)
        {
            env.Error.WriteLine($"author: {OneLine(error)}");
            return GameCommandLine.UsageError;
        }

        // Repeats the request's fallback to DefaultSegments, so the count shown matches the count
        // asked for.
        env.Output.WriteLine(options.Delete
            ? $"author: removed the generated wall from {Path.GetFileName(options.LevelFile)}"
            : $"author: wrote a wall of {options.Segments ?? DefaultSegments} segments into {Path.GetFileName(options.LevelFile)}");
        return 0;
    }

    /// <summary>
    /// Exception messages can span several lines; each CR and LF becomes its own space, so a CRLF
    /// pair leaves two.
    /// </summary>
    private static string OneLine(string text) => text.Replace('\r', ' ').Replace('\n', ' ');
}
