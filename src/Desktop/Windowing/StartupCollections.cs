using System.Runtime;

namespace Desktop.Windowing;

/// <summary>
/// Start-up allocates some 18 MB before the first frame (the game host, the base scene, the warm-ups on the start-up
/// threads): enough for a blocking collection of 8-10 ms, which fell inside the first frame (when the first physics
/// world was made). The collector is held off from before the start-up threads until the first frame is drawn; the
/// collection that start-up owes then comes in one of the next frames, under the splash. A start-up that allocates
/// more than <see cref="Allowance"/> is collected as usual.
/// </summary>
internal static class StartupCollections
{
    /// <summary>What start-up may allocate without a collection: several times what it does.</summary>
    public const long Allowance = 64L << 20;

    /// <summary>Holds collections off; false where the runtime cannot give the allowance (nothing is held then).</summary>
    public static bool Hold()
    {
        try
        {
            return GC.TryStartNoGCRegion(Allowance);
        }
        catch (ArgumentOutOfRangeException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            // Already held (a second window in one process).
            return false;
        }
    }

    /// <summary>Lets collections run again; nothing when they were not held or start-up ran past its allowance.</summary>
    public static void Release()
    {
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion)
        {
            return;
        }

        try
        {
            GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // The allowance ran out in between: collections are back already.
        }
    }
}
