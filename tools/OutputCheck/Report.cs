namespace OutputCheck;

/// <summary>Whether a check holds, and the lines that say what it found.</summary>
internal sealed record Report(bool Holds, IReadOnlyList<string> Lines)
{
    public static Report Pass(params string[] lines) => new(true, lines);

    public static Report Fail(params string[] lines) => new(false, lines);
}
