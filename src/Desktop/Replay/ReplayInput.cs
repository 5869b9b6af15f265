/*
 * Looks up each polled frame number in the recording and appends its events to the given frame; a
 * number without an entry adds none.
 */
using Platform.Input;

namespace Desktop.Replay;

/// <summary>Gives the engine, frame by frame, what a recording holds: the recorded run's input exactly.</summary>
public sealed class ReplayInput(ReplayFile recording) : IInputSource
{
    /// <summary>
    /// Kept between polls, which must therefore run in rising order: a recording states the size
    /// only when it changes.
    /// </summary>
    private float _width = 1080;
    private float _height = 1920;

    public void Poll(long frameNumber, InputFrame frame)
    {
        if (recording.Frames.TryGetValue(frameNumber, out var recorded))
        {
            if (recorded.ScreenWidth is { } w && recorded.ScreenHeight is { } h)
            {
                _width = w;
                _height = h;
            }

            frame.Pointers.AddRange(recorded.Pointers);
            frame.KeysPressed.AddRange(recorded.Keys);
            frame.Characters.AddRange(recorded.Characters);
        }

        frame.ScreenWidth = _width;
        frame.ScreenHeight = _height;
    }
}
