using Platform.Rendering;
using Platform.Tweening;

/// <summary>
/// Own copies of shared materials for obstacles that fade out: handed back when the obstacle goes and taken again,
/// reset to the shared material, by the next one, so passing obstacles makes no new materials once each kind has
/// faded once. The copies are held by the engine.
/// </summary>
public static class FadeMaterials
{
    private static readonly EngineLocal<Dictionary<Material, Stack<Material>>> Spares = new(() => new Dictionary<Material, Stack<Material>>());

    /// <summary>A copy of <paramref name="shared"/> as <c>new Material(shared)</c> would make it.</summary>
    public static Material Take(Material shared)
    {
        if (Spares.Value.TryGetValue(shared, out var spares) && spares.TryPop(out var copy))
        {
            copy.CopyFrom(shared);
            return copy;
        }

        return new Material(shared);
    }

    /// <summary>Gives back a copy taken for <paramref name="shared"/>; a fade still running on it stops.</summary>
    public static void Return(Material shared, Material copy)
    {
        Tween.KillTweensOf(copy);
        SparesOf(shared).Push(copy);
    }

    /// <summary>
    /// Makes copies of <paramref name="shared"/> now (while a level loads) until <paramref name="count"/> are
    /// spare, so the first fades of a level take them instead of making them in play.
    /// </summary>
    public static void Reserve(Material shared, int count)
    {
        var spares = SparesOf(shared);
        while (spares.Count < count)
        {
            spares.Push(new Material(shared));
        }
    }

    private static Stack<Material> SparesOf(Material shared)
    {
        if (!Spares.Value.TryGetValue(shared, out var spares))
        {
            // Room for more than a level ever fades at once: a stack that grows in play makes garbage.
            spares = new Stack<Material>(8);
            Spares.Value.Add(shared, spares);
        }

        return spares;
    }
}
