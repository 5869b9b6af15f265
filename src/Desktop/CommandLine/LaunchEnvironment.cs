namespace Desktop.CommandLine;

/// <summary>
/// What the process gives the game: its output streams, its environment variables and the stop request
/// (Ctrl+C, SIGTERM). Tests pass their own.
/// </summary>
public sealed record LaunchEnvironment(
    TextWriter Output,
    TextWriter Error,
    Func<string, string?> Variables,
    CancellationToken Stop);
