namespace Desktop.CommandLine;

/// <summary>
/// What the process gives the game: its output streams, where its files go without <c>--data-dir</c>
/// (asked only when needed), and the stop request (Ctrl+C, SIGTERM). Tests pass their own.
/// </summary>
public sealed record LaunchEnvironment(
    TextWriter Output,
    TextWriter Error,
    Func<string> DefaultDataDirectory,
    CancellationToken Stop);
