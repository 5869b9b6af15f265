namespace Content.Levels;

/// <summary>
/// Runs the level path once before the first level is loaded: every level file is read and checked, and one object
/// of each kind and variant they list is made and dropped. The first load then finds the reader and the builders
/// compiled and the wall kit's shared meshes made, instead of paying for them inside a frame. Needs no engine and
/// changes nothing a game sees: no scene object, no random draw, no log line.
/// </summary>
public static class LevelWarmUp
{
    /// <summary>Warms the path over the files in <paramref name="levelDirectory"/>; returns how many objects were made.</summary>
    public static int Run(string levelDirectory)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var made = 0;
        for (var n = 1; File.Exists(Path.Combine(levelDirectory, SceneCatalog.LevelFileName(n))); n++)
        {
            try
            {
                if (LevelFileReader.Read(Path.Combine(levelDirectory, SceneCatalog.LevelFileName(n))).Level is { } level)
                {
                    made += LevelScene.MakeSamples(level, seen);
                }
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // A file the builders cannot make is reported by its real load, with the engine there to log it.
            }
        }

        return made;
    }
}
