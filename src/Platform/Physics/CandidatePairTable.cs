using System.Reflection;
using Jitter2.Collision;
using JWorld = Jitter2.World;

namespace Platform.Physics;

/// <summary>
/// Sizes the physics package's table of candidate pairs to our levels. The package starts the table at 16 384 slots
/// and walks every slot in each step, about 13 µs a step however few pairs there are; a level has some tens of pairs
/// at once. The table starts at <see cref="Slots"/> instead, and when a world holds more than half that many pairs
/// the package grows it to its own size as before. Written against Jitter2 2.13.0, whose tree keeps the table in a
/// private field and sizes it by a private method, both named here (the physics package tests check both, and the
/// growth); they are looked up once per world.
/// </summary>
internal static class CandidatePairTable
{
    /// <summary>Room for 512 candidate pairs before the package grows the table.</summary>
    public const int Slots = 1024;

    private const BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Instance;

    /// <summary>Gives a new world's empty table <see cref="Slots"/> slots.</summary>
    public static void Shrink(JWorld world)
    {
        if (world.DynamicTree.HashSetInfo.Item2 != 0)
        {
            return;
        }

        var field = typeof(DynamicTree).GetField("potentialPairs", Private) ?? throw Missing("DynamicTree.potentialPairs");
        var table = field.GetValue(world.DynamicTree) ?? throw Missing("a table in DynamicTree.potentialPairs");
        var resize = table.GetType().GetMethod("Resize", Private, [typeof(int)]) ?? throw Missing("PairHashSet.Resize(int)");
        resize.Invoke(table, [Slots]);
    }

    private static MissingMemberException Missing(string what) =>
        new($"The physics package has no {what}: CandidatePairTable was written against Jitter2 2.13.0.");
}
