using Platform.Input;

namespace Autoplay;

/// <summary>
/// The window's input with a demonstration behind it: when the main menu has seen no input for a while, the
/// autoplay player takes over and plays; any touch, click or key hands control straight back.
/// </summary>
public sealed class AttractMode : IInputSource
{
    public const float IdleSeconds = 20f;

    private readonly IInputSource _player;
    private readonly AutoplayPlayer _demo = new();
    private readonly InputFrame _scratch = new();
    private long _lastInput;
    private bool _demonstrating;

    public AttractMode(IInputSource player) => _player = player;

    /// <summary>True while the autoplay player is playing for the player.</summary>
    public bool IsDemonstrating => _demonstrating;

    public void Poll(long frameNumber, InputFrame frame)
    {
        _player.Poll(frameNumber, frame);
        var touched = frame.Pointers.Count > 0 || frame.KeysPressed.Count > 0 || frame.Characters.Count > 0;
        if (touched)
        {
            _lastInput = frameNumber;
            if (_demonstrating)
            {
                _demonstrating = false;
                // Let go of the demonstration's finger so the player's own input starts clean.
                frame.Pointers.Add(new PointerState(AutoplayPlayer.FingerId, false, default));
            }

            return;
        }

        if (!_demonstrating)
        {
            var idle = (frameNumber - _lastInput) / (float)Math.Max(1, Engine.HasCurrent && Engine.Current.Time.TargetFrameRate > 0 ? Engine.Current.Time.TargetFrameRate : 60);
            _demonstrating = idle >= IdleSeconds && GameManager.instance?.topState is MainMenuState;
        }

        if (_demonstrating)
        {
            _scratch.Clear();
            _scratch.ScreenWidth = frame.ScreenWidth;
            _scratch.ScreenHeight = frame.ScreenHeight;
            _demo.Poll(frameNumber, _scratch);
            frame.Pointers.AddRange(_scratch.Pointers);
        }
    }
}
