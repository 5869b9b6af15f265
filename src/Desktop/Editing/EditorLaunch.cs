using Content.Editing;
using Content.Editor;
using Platform;

namespace Desktop.Editing;

/// <summary><c>--edit LEVELFILE</c>: the run opens the level editor on the file instead of the game.</summary>
internal static class EditorLaunch
{
    /// <summary>The editor's window without <c>--window</c>: landscape, room for the panels either side of the wall.</summary>
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 800;

    /// <summary>Opens the editor before the first frame; leaving it cancels <paramref name="run"/>, which ends the run.</summary>
    public static void Open(Engine engine, string path, CancellationTokenSource run)
    {
        // The command line has read the file already; one spoiled since is left alone and the run ends.
        if (LevelDraft.Open(path, out var problem) is not { } draft)
        {
            engine.Log.Error($"--edit: {problem}");
            run.Cancel();
            return;
        }

        EditorSession.Open(engine, draft, _ => run.Cancel(), load: false);
        engine.Log.Info($"--edit: editing {path}{(draft.HasFile ? string.Empty : " (a new level; Ctrl+S makes the file)")}");
    }
}
