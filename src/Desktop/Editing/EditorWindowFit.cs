using Content.Editor;
using Desktop.Windowing;
using Platform;
using Raylib_cs;

namespace Desktop.Editing;

/// <summary>
/// The editor's panels sit either side of the wall and need a landscape window: while the level editor is in use
/// (from "My levels", in the game's tall window) the window is widened to the editor's size, within the monitor, and
/// put back as it was when the editor is left. The game's own window is the one the profile remembers meanwhile.
/// Main thread, with the window open.
/// </summary>
internal sealed class EditorWindowFit
{
    private WindowState? _game;

    /// <summary>The window to remember instead of the current one, while the editor has widened it.</summary>
    public WindowState? GameWindow => _game;

    /// <summary>Called after each frame: widens or puts back the window as the editor opens or is left.</summary>
    public void Follow(Engine engine)
    {
        var editing = EditorSession.Of(engine) is { IsEditing: true };
        if (editing && _game is null && !Raylib.IsWindowFullscreen() && Raylib.GetScreenWidth() < EditorLaunch.DefaultWidth)
        {
            _game = WindowMemory.Current();
            var monitor = Raylib.GetCurrentMonitor();
            var width = Math.Min(EditorLaunch.DefaultWidth, Raylib.GetMonitorWidth(monitor));
            var height = Math.Min(EditorLaunch.DefaultHeight, Raylib.GetMonitorHeight(monitor));
            Raylib.SetWindowSize(width, height);
            var corner = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowPosition((int)corner.X + ((Raylib.GetMonitorWidth(monitor) - width) / 2), (int)corner.Y + ((Raylib.GetMonitorHeight(monitor) - height) / 2));
        }
        else if (!editing && _game is { } game)
        {
            _game = null;
            if (!Raylib.IsWindowFullscreen())
            {
                Raylib.SetWindowSize(game.Width, game.Height);
                Raylib.SetWindowPosition(game.X, game.Y);
            }
        }
    }
}
