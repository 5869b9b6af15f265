namespace Platform;

/// <summary>The current engine's seeded random source, for game code.</summary>
public static class Chance
{
    /// <summary>A whole number from <paramref name="from"/> (included) toward <paramref name="to"/> (excluded), in either order.</summary>
    public static int Range(int from, int to) => Engine.Current.Random.Range(from, to);

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static float Range(float min, float max) => Engine.Current.Random.Range(min, max);

    /// <summary>A float from 0 to 1, both included.</summary>
    public static float Value => Engine.Current.Random.Value;
}
