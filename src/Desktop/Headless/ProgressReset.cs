using Platform;

namespace Desktop.Headless;

/// <summary>
/// <c>--reset-progress</c>: puts the stored profile back to its first-start values before the first frame,
/// so the game starts as on a fresh install and the reset profile is saved at the end of that frame.
/// </summary>
internal static class ProgressReset
{
    public static void Apply(Engine engine)
    {
        // The profile reads the ambient engine's store.
        engine.MakeCurrent();
        PlayerData.Create();
        PlayerData.Instance.ClearState();
    }
}
