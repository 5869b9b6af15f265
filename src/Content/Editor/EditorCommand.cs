namespace Content.Editor;

/// <summary>What the editor's buttons and keys do; each has a button on the toolbar and a key.</summary>
public enum EditorCommand
{
    Save,
    Undo,
    Redo,
    Duplicate,
    Delete,
    TurnLeft,
    TurnRight,
    Smaller,
    Bigger,
    Grid,
    LockWall,
    ZoomIn,
    ZoomOut,
    PlayFromBottom,
    PlayFromHere,
    Help,
    Close,
}

/// <summary>
/// The editor's key names, as the window's input reports them. Beside the keys every screen knows (arrows, Tab,
/// Enter, Escape, Delete, Home, End), the window reports these while the editor is open: the Ctrl combinations, the
/// mouse wheel as a key per notch, and single letters. The left mouse button is finger 0, the right one finger
/// <see cref="PanFinger"/>, and the left one with Shift or Ctrl held finger <see cref="AddFinger"/>.
/// </summary>
public static class EditorKeys
{
    public const int PanFinger = 1;
    public const int AddFinger = 2;

    public const string Undo = "Ctrl+Z";
    public const string Redo = "Ctrl+Y";
    public const string RedoShift = "Ctrl+Shift+Z";
    public const string Save = "Ctrl+S";
    public const string Duplicate = "Ctrl+D";
    public const string SelectAll = "Ctrl+A";
    public const string Delete = "Delete";
    public const string TurnLeft = "Q";
    public const string TurnRight = "E";
    public const string Smaller = "Minus";
    public const string Bigger = "Plus";
    public const string Grid = "G";
    public const string LockWall = "L";
    public const string Place = "P";
    public const string ZoomIn = "Ctrl+Plus";
    public const string ZoomOut = "Ctrl+Minus";
    public const string WheelUp = "WheelUp";
    public const string WheelDown = "WheelDown";
    public const string ZoomWheelUp = "Ctrl+WheelUp";
    public const string ZoomWheelDown = "Ctrl+WheelDown";
    public const string PageUp = "PageUp";
    public const string PageDown = "PageDown";
    public const string Home = "Home";
    public const string End = "End";
    public const string PlayFromBottom = "F5";
    public const string PlayFromHere = "F6";
    public const string Help = "F1";
    public const string Back = "Escape";

    /// <summary>The keys of each command, for the help overlay and the toolbar's captions.</summary>
    public static string Of(EditorCommand command) => command switch
    {
        EditorCommand.Save => Save,
        EditorCommand.Undo => Undo,
        EditorCommand.Redo => $"{Redo} / {RedoShift}",
        EditorCommand.Duplicate => Duplicate,
        EditorCommand.Delete => Delete,
        EditorCommand.TurnLeft => TurnLeft,
        EditorCommand.TurnRight => TurnRight,
        EditorCommand.Smaller => "-",
        EditorCommand.Bigger => "+",
        EditorCommand.Grid => Grid,
        EditorCommand.LockWall => LockWall,
        EditorCommand.ZoomIn => "Ctrl++ / Ctrl+wheel",
        EditorCommand.ZoomOut => "Ctrl+- / Ctrl+wheel",
        EditorCommand.PlayFromBottom => PlayFromBottom,
        EditorCommand.PlayFromHere => PlayFromHere,
        EditorCommand.Help => Help,
        _ => Back,
    };
}
