using System.Text.Json.Nodes;
using Content.Levels;

namespace Content.Editing;

/// <summary>A version of a level as file text, and as the level document the game's builders and checks read.</summary>
public static class LevelStateText
{
    /// <summary>
    /// The file text of <paramref name="state"/>, in the level files' layout (one object to a line). A node
    /// <paramref name="original"/> knows is written as the file had it.
    /// </summary>
    public static string Format(LevelState state, Func<JsonNode, string?>? original = null)
    {
        var objects = new List<JsonNode?>(state.Objects.Length);
        foreach (var obj in state.Objects)
        {
            objects.Add(obj);
        }

        return LevelFileWriter.Format(state.Settings, objects, original);
    }

    /// <summary>
    /// <paramref name="state"/> as a level document, read by the level reader as a level still being made (each
    /// object checked; counts and the finish left to the editor's checks). Null with the reason when it cannot be read.
    /// </summary>
    public static LevelDocument? View(LevelState state, string fileName, out string? problem)
    {
        var read = LevelFileReader.Parse(Format(state), fileName, wholeLevel: false);
        problem = read.Error;
        return read.Level;
    }
}
