using System.Numerics;

namespace Platform.Input;

/// <summary>
/// A virtual finger that taps the play area, below the middle of the screen and clear of the top HUD and of the
/// menus' central buttons: down in one frame, up in the next. Space or Enter, and a gamepad's A, tap with one when
/// no control has the focus. A tap asked for in the frame the last one lifts waits for the next frame.
/// </summary>
public sealed class TapFinger
{
    private readonly int _fingerId;
    private bool _down;
    private bool _waiting;
    private Vector2 _position;

    public TapFinger(int fingerId) => _fingerId = fingerId;

    /// <summary>Adds this frame's pointer to <paramref name="frame"/>; <paramref name="tap"/> asks for a new tap.</summary>
    public void Update(InputFrame frame, bool tap)
    {
        if (_down)
        {
            _down = false;
            frame.Pointers.Add(new PointerState(_fingerId, false, _position));
            _waiting |= tap;
            return;
        }

        if (!tap && !_waiting)
        {
            return;
        }

        _waiting = false;
        _down = true;
        _position = new Vector2(frame.ScreenWidth * 0.5f, frame.ScreenHeight * 0.4f);
        frame.Pointers.Add(new PointerState(_fingerId, true, _position));
    }
}
