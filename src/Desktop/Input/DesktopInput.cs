using Platform.Input;

namespace Desktop.Input;

/// <summary>The window's mouse, touch screen and keyboard as engine input.</summary>
internal sealed class DesktopInput : IInputSource
{
    public void Poll(long frameNumber, InputFrame frame)
    {
    }
}
