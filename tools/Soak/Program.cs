using System.Globalization;
using Soak;

// soak [--frames N] [--seed S]      random touches and keys mixed with autoplay, through the real game
// levels [--count N] [--seed S]     N level runs in a row with the autoplay player: live objects and memory
// Exit code 0 when the check holds, 1 when it found a fault, 2 on a bad command line.
if (args.Length == 0 || args[0] is not ("soak" or "levels"))
{
    Console.Error.WriteLine("usage: soak [--frames N] [--seed S] | levels [--count N] [--seed S]");
    return 2;
}

long? frames = null;
int? count = null;
var seed = 1;
for (var i = 1; i < args.Length; i++)
{
    if (i + 1 >= args.Length || !long.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value < 1)
    {
        Console.Error.WriteLine($"error: {args[i]} needs a whole number of 1 or more");
        return 2;
    }

    switch (args[i])
    {
        case "--frames": frames = value; break;
        case "--count": count = (int)Math.Min(value, int.MaxValue); break;
        case "--seed": seed = (int)Math.Min(value, int.MaxValue); break;
        default:
            Console.Error.WriteLine($"error: unknown flag '{args[i]}'");
            return 2;
    }

    i++;
}

if (args[0] == "soak")
{
    var report = Checks.Soak(frames ?? 100_000, seed);
    Console.WriteLine(report.Figures());
    return report.Exception is null && Expected.OnlyExpected(report.Errors) ? 0 : 1;
}

var levels = Checks.Levels(count ?? 100, warmUp: 10, seed);
Console.WriteLine(levels.Figures());
return levels.Exception is null && levels.LiveCountsEqual && levels.MemoryGrowthPercent < 5 && levels.ErrorLines == 0 ? 0 : 1;
