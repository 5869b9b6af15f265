namespace Desktop.Headless;

/// <summary>A fresh data directory in the temp folder for a run that must not touch the player's own, deleted after.</summary>
internal sealed class ThrowAwayDirectory : IDisposable
{
    public ThrowAwayDirectory(string purpose)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"summit-haul-{purpose}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover in the temp folder is harmless.
        }
    }
}
