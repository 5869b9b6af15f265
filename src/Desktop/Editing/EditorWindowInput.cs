using Content.Editor;
using Platform;
using Platform.Input;
using Platform.UI;
using Raylib_cs;

namespace Desktop.Editing;

/// <summary>
/// The window's input with what the level editor needs on top (see <see cref="EditorKeys"/>), while the editor is
/// open: the right mouse button as its own finger, the left one with Shift or Ctrl held as another, the Ctrl
/// combinations, the mouse wheel as a key per notch, PageUp and PageDown, F1, and single letters while nothing is
/// being typed. The keyboard's stand-in fingers for steering and tapping are left out there: they belong to play.
/// F5 and F6 pass at all times, so a play-test can end from the game's own screens.
/// </summary>
internal sealed class EditorWindowInput(IInputSource inner) : IInputSource
{
    private bool _rightWasDown;
    private bool _leftDown;
    private bool _leftAdds;

    public void Poll(long frameNumber, InputFrame frame)
    {
        inner.Poll(frameNumber, frame);
        if (!Raylib.IsWindowReady())
        {
            return;
        }

        Pressed(frame, KeyboardKey.F5, EditorKeys.PlayFromBottom);
        Pressed(frame, KeyboardKey.F6, EditorKeys.PlayFromHere);
        var engine = Engine.HasCurrent ? Engine.Current : null;
        if (EditorSession.Of(engine) is not { IsOpen: true })
        {
            _leftDown = false;
            return;
        }

        var typing = UiSystem.Of(engine)?.IsTyping ?? false;
        var ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        Fingers(frame, ctrl || shift);
        Wheel(frame, ctrl);
        Pressed(frame, KeyboardKey.F1, EditorKeys.Help);
        Pressed(frame, KeyboardKey.PageUp, EditorKeys.PageUp);
        Pressed(frame, KeyboardKey.PageDown, EditorKeys.PageDown);
        if (ctrl)
        {
            Pressed(frame, KeyboardKey.Z, shift ? EditorKeys.RedoShift : EditorKeys.Undo);
            Pressed(frame, WithCtrl);
            return;
        }

        if (!typing)
        {
            Pressed(frame, Plain);
        }

        if (shift && !typing)
        {
            // Shift+arrow nudges further: it replaces the plain arrow the window reported.
            for (var i = 0; i < frame.KeysPressed.Count; i++)
            {
                if (frame.KeysPressed[i] is "Up" or "Down" or "Left" or "Right")
                {
                    frame.KeysPressed[i] = "Shift+" + frame.KeysPressed[i];
                }
            }
        }
    }

    private void Fingers(InputFrame frame, bool adding)
    {
        for (var i = frame.Pointers.Count - 1; i >= 0; i--)
        {
            var pointer = frame.Pointers[i];
            if (pointer.FingerId is Input.DesktopInput.SteeringFingerId or Input.DesktopInput.TapFingerId)
            {
                frame.Pointers.RemoveAt(i);
            }
            else if (pointer.FingerId == 0)
            {
                // Shift or Ctrl at the press decides, for the whole press.
                if (!_leftDown && pointer.IsDown)
                {
                    _leftAdds = adding;
                }

                _leftDown = pointer.IsDown;
                if (_leftAdds)
                {
                    frame.Pointers[i] = pointer with { FingerId = EditorKeys.AddFinger };
                }
            }
        }

        var right = Raylib.IsMouseButtonDown(MouseButton.Right);
        if (right || _rightWasDown)
        {
            var at = Raylib.GetMousePosition() * new System.Numerics.Vector2(frame.ScreenWidth / Math.Max(1, Raylib.GetScreenWidth()), frame.ScreenHeight / Math.Max(1, Raylib.GetScreenHeight()));
            frame.Pointers.Add(new PointerState(EditorKeys.PanFinger, right, new System.Numerics.Vector2(at.X, frame.ScreenHeight - at.Y)));
        }

        _rightWasDown = right;
    }

    private static void Wheel(InputFrame frame, bool ctrl)
    {
        var move = Raylib.GetMouseWheelMove();
        var notches = (int)MathF.Round(move);
        if (notches == 0 && MathF.Abs(move) > 0.01f)
        {
            notches = Math.Sign(move);
        }

        for (var i = 0; i < Math.Abs(notches); i++)
        {
            frame.KeysPressed.Add(notches > 0 ? ctrl ? EditorKeys.ZoomWheelUp : EditorKeys.WheelUp : ctrl ? EditorKeys.ZoomWheelDown : EditorKeys.WheelDown);
        }
    }

    private static readonly (KeyboardKey Key, string Name)[] WithCtrl =
    [
        (KeyboardKey.Y, EditorKeys.Redo), (KeyboardKey.S, EditorKeys.Save), (KeyboardKey.D, EditorKeys.Duplicate),
        (KeyboardKey.A, EditorKeys.SelectAll), (KeyboardKey.Equal, EditorKeys.ZoomIn), (KeyboardKey.KpAdd, EditorKeys.ZoomIn),
        (KeyboardKey.Minus, EditorKeys.ZoomOut), (KeyboardKey.KpSubtract, EditorKeys.ZoomOut),
    ];

    // Letters and signs that would be text in a field: only while nothing is being typed.
    private static readonly (KeyboardKey Key, string Name)[] Plain =
    [
        (KeyboardKey.Q, EditorKeys.TurnLeft), (KeyboardKey.E, EditorKeys.TurnRight), (KeyboardKey.G, EditorKeys.Grid),
        (KeyboardKey.L, EditorKeys.LockWall), (KeyboardKey.P, EditorKeys.Place), (KeyboardKey.Minus, EditorKeys.Smaller),
        (KeyboardKey.KpSubtract, EditorKeys.Smaller), (KeyboardKey.Equal, EditorKeys.Bigger), (KeyboardKey.KpAdd, EditorKeys.Bigger),
    ];

    private static void Pressed(InputFrame frame, (KeyboardKey Key, string Name)[] keys)
    {
        foreach (var (key, name) in keys)
        {
            Pressed(frame, key, name);
        }
    }

    private static void Pressed(InputFrame frame, KeyboardKey key, string name)
    {
        if (Raylib.IsKeyPressed(key))
        {
            frame.KeysPressed.Add(name);
        }
    }
}
