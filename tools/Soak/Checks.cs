using System.Globalization;
using System.Text;

namespace Soak;

/// <summary>What a soak saw: the figures to print and the faults found.</summary>
public sealed record SoakReport(
    long Frames,
    int Reloads,
    int Finishes,
    int Deaths,
    int Stuck,
    IReadOnlyCollection<int> LevelsSeen,
    int LevelCount,
    IReadOnlyCollection<string> StatesSeen,
    long Touches,
    long Keys,
    long Characters,
    long Resizes,
    IReadOnlyDictionary<string, int> Errors,
    IReadOnlyDictionary<string, int> Warnings,
    string? Exception)
{
    public string Figures()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture,
            $"soak: {Frames} frames, {Reloads} base-scene reloads, {Finishes} finishes, {Deaths} deaths, {Stuck} stuck runs left through the menu; ");
        text.Append(CultureInfo.InvariantCulture, $"levels seen {LevelsSeen.Count}/{LevelCount} [{string.Join(',', LevelsSeen)}], states seen [{string.Join(',', StatesSeen)}]; ");
        text.Append(CultureInfo.InvariantCulture, $"random input: {Touches} touches, {Keys} keys, {Characters} characters, {Resizes} screen sizes; ");
        text.Append(CultureInfo.InvariantCulture, $"{Errors.Values.Sum()} error lines, {Warnings.Values.Sum()} warning lines");
        foreach (var (message, count) in Errors)
        {
            text.Append(CultureInfo.InvariantCulture, $"\n  error x{count}: {message}");
        }

        foreach (var (message, count) in Warnings)
        {
            text.Append(CultureInfo.InvariantCulture, $"\n  warning x{count}: {message}");
        }

        if (Exception is not null)
        {
            text.Append("\n  EXCEPTION: ").Append(Exception);
        }

        return text.ToString();
    }
}

/// <summary>What a run of levels in a row saw.</summary>
public sealed record LevelsReport(
    int Levels,
    long Frames,
    int Finishes,
    int Deaths,
    int Stuck,
    IReadOnlyList<(int Skin, int Count)> LiveAfterReload,
    long MemoryAfterWarmUp,
    long MemoryAtEnd,
    int ErrorLines,
    string? Exception)
{
    public double MemoryGrowthPercent => MemoryAfterWarmUp == 0 ? 0 : 100.0 * (MemoryAtEnd - MemoryAfterWarmUp) / MemoryAfterWarmUp;

    /// <summary>True when every reload with the same skin left the same number of live objects.</summary>
    public bool LiveCountsEqual
    {
        get
        {
            var first = new Dictionary<int, int>();
            foreach (var (skin, count) in LiveAfterReload)
            {
                if (first.TryAdd(skin, count) is false && first[skin] != count)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>The counts after the reloads, grouped by skin: "skin 0: 176 x12, skin 1: 179 x8".</summary>
    public string LiveCounts => string.Join(", ", LiveAfterReload
        .GroupBy(r => r.Skin)
        .OrderBy(g => g.Key)
        .Select(g => $"skin {g.Key}: " + string.Join('/', g.GroupBy(r => r.Count).Select(c => $"{c.Key} x{c.Count()}"))));

    public string Figures() => string.Create(CultureInfo.InvariantCulture,
        $"levels: {Levels} level runs in {Frames} frames ({Finishes} finishes, {Deaths} deaths, {Stuck} stuck runs left through the menu); " +
        $"live objects after each base-scene reload by climber skin: {(LiveAfterReload.Count == 0 ? "none" : LiveCounts)} " +
        $"({(LiveCountsEqual ? "the same for each skin" : "NOT the same for each skin")}); " +
        $"managed memory after warm-up {MemoryAfterWarmUp / 1024.0:0} KiB, at the end {MemoryAtEnd / 1024.0:0} KiB, growth {MemoryGrowthPercent:0.00} %; " +
        $"{ErrorLines} error lines{(Exception is null ? string.Empty : "; EXCEPTION: " + Exception)}");
}

/// <summary>The soak and the run of levels, as the tests and the command-line check run them.</summary>
public static class Checks
{
    /// <summary>Frames of random touches and keys, mixed with the autoplay player, through the real game.</summary>
    public static SoakReport Soak(long frames, int seed)
    {
        var input = new RandomInput(seed, new Autoplay.AutoplayPlayer());
        using var driver = new LevelDriver((ulong)seed, input);
        string? exception = null;
        try
        {
            for (long i = 0; i < frames; i++)
            {
                driver.Step();
            }
        }
        catch (Exception e)
        {
            exception = e.ToString();
        }

        return new SoakReport(
            driver.Host.Frames, driver.Reloads, driver.Finishes, driver.Deaths, driver.Stuck, driver.LevelsSeen, driver.LevelCount,
            driver.StatesSeen, input.Touches, input.KeyPresses, input.Characters, input.Resizes, driver.Log.Errors, driver.Log.Warnings, exception);
    }

    /// <summary>
    /// <paramref name="levels"/> level runs in a row with the autoplay player. Memory is measured after
    /// <paramref name="warmUp"/> runs (every level built once, the code warm) and again at the end.
    /// </summary>
    public static LevelsReport Levels(int levels, int warmUp, int seed)
    {
        using var driver = new LevelDriver((ulong)seed, new Autoplay.AutoplayPlayer());
        string? exception = null;
        long afterWarmUp = 0;
        long atEnd = 0;
        try
        {
            while (driver.Reloads < levels)
            {
                if (driver.Step() && driver.Reloads == warmUp)
                {
                    afterWarmUp = GC.GetTotalMemory(forceFullCollection: true);
                }
            }

            atEnd = GC.GetTotalMemory(forceFullCollection: true);
        }
        catch (Exception e)
        {
            exception = e.ToString();
        }

        var errors = driver.Log.Errors.Values.Sum();
        return new LevelsReport(levels, driver.Host.Frames, driver.Finishes, driver.Deaths, driver.Stuck, driver.LiveAfterReload, afterWarmUp, atEnd, errors, exception);
    }
}
