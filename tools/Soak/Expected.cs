namespace Soak;

/// <summary>Error lines a soak may see, and why each is no fault.</summary>
public static class Expected
{
    // None: with the current game a soak logs no error line (and no warning) at all. A line added here needs its reason.
    public static readonly string[] ErrorLines = [];

    public static bool OnlyExpected(IReadOnlyDictionary<string, int> errors)
    {
        foreach (var message in errors.Keys)
        {
            if (Array.IndexOf(ErrorLines, message) < 0)
            {
                return false;
            }
        }

        return true;
    }
}
