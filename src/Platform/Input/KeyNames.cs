namespace Platform.Input;

/// <summary>Names of input events that are not typed text, beside the keys' own names ("Escape", "Enter", ...).</summary>
public static class KeyNames
{
    /// <summary>P, the Pause key or a gamepad's Start.</summary>
    public const string Pause = "Pause";

    /// <summary>The window lost the focus or was minimised in this frame.</summary>
    public const string FocusLost = "FocusLost";
}
