/// <summary>
/// The game's process-wide statics (singletons and shared flags). A new engine starts from a clean slate:
/// the host calls <see cref="Reset"/> when it builds one, so no test or session sees a previous one's singletons.
/// </summary>
public static class GameStatics
{
    private static readonly List<Action> Resets = new();

    /// <summary>Registers how a class clears its statics; call from the class's static constructor.</summary>
    public static void Register(Action reset)
    {
        lock (Resets)
        {
            Resets.Add(reset);
        }
    }

    public static void Reset()
    {
        lock (Resets)
        {
            foreach (var reset in Resets)
            {
                reset();
            }
        }
    }
}
