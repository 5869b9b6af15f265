/*
 * Runs a kill-and-check durability test, or acts as its victim. With --writer DIR it only saves in
 * a loop until killed or a save fails to happen. Otherwise it reads flag and value pairs, lets one
 * Checker run the trials in a single directory, then prints failures and figures.
 */
using System.Globalization;
using Durability;

// durability [--trials N] [--max-delay-ms MS] [--seed S] [--keep DIR]
//   kills a process saving its profile in a tight loop, N times, and checks each file it leaves.
// --writer DIR is the killed process itself.
if (args.Length == 2 && args[0] == "--writer")
{
    return Writer.Run(args[1]);
}

var trials = 20;
var maxDelay = 200;
var seed = Environment.TickCount;
string? keep = null;
for (var i = 0; i < args.Length; i += 2)
{
    if (i + 1 >= args.Length)
    {
        Console.Error.WriteLine($"error: {args[i]} needs a value");
        return 2;
    }

    // Handled before the number parse because its value is a path.
    if (args[i] == "--keep")
    {
        keep = Path.GetFullPath(args[i + 1]);
        continue;
    }

    // NumberStyles.None admits digits only, so "-5" and "+5" are rejected and value is never
    // negative.
    if (!int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var value))
    {
        Console.Error.WriteLine($"error: {args[i]}: '{args[i + 1]}' is not a whole number");
        return 2;
    }

    switch (args[i])
    {
        // With 0 the guard fails and the later "--trials" case reports the error.
        case "--trials" when value >= 1: trials = value; break;
        case "--max-delay-ms": maxDelay = value; break;
        case "--seed": seed = value; break;
        case "--trials":
            Console.Error.WriteLine("error: --trials must be 1 or more");
            return 2;
        default:
            Console.Error.WriteLine($"error: unknown flag '{args[i]}'");
            return 2;
    }
}

var directory = keep ?? Path.Combine(Path.GetTempPath(), "summit-haul-durability-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(directory);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"durability: seed {seed}, data directory {directory}"));
var checker = new Checker(directory, seed, Console.Out);
try
{
    checker.RunTrials(trials, maxDelay);
}
finally
{
    // Runs even when a trial throws; a --keep directory survives.
    if (keep is null)
    {
        Directory.Delete(directory, recursive: true);
    }
}

foreach (var failure in checker.Failures)
{
    Console.WriteLine("FAIL " + failure);
}

Console.WriteLine(checker.Figures());
// A shortfall in Recovered gives 1 even without failures.
return checker.Failures.Count == 0 && checker.Recovered == checker.Trials ? 0 : 1;
