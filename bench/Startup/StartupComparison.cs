using System.Diagnostics;
using System.Globalization;

namespace Bench.Startup;

/// <summary>
/// Launch to first frame, whole process, of the game against a bare Raylib-cs window (<c>tools/BareWindow</c>):
/// the two are started alternately (bare, game, game, bare, ...) so both meet the same spells of machine load. Each
/// launch is timed from <see cref="Process.Start()"/> to the moment the process reports its first frame on its
/// output: the bare window's "first frame" line, the game's "First frame drawn" log line. The game runs one frame
/// as a returning player launches it: on a profile of its own that an untimed first launch made (each program is
/// launched once untimed, which also warms the file cache); with <c>--first-start</c> every launch gets a fresh data
/// directory instead (the first frame then also writes the new profile). Prints every launch, then one JSON line with
/// the medians and their ratio. Needs a display and both programs built in Release:
/// <c>dotnet build -c Release src/Desktop tools/BareWindow</c>.
/// Options: <c>--rounds N</c> (default 8), <c>--window WxH</c> (default 540x960), <c>--first-start</c>,
/// <c>--game DLL</c>, <c>--bare DLL</c>.
/// </summary>
public static class StartupComparison
{
    private const string GameMarker = "First frame drawn";
    private const string BareMarker = "first frame";

    public static int Run(string[] args)
    {
        var rounds = int.Parse(Option(args, "--rounds") ?? "8", CultureInfo.InvariantCulture);
        var window = Option(args, "--window") ?? "540x960";
        var root = RepositoryRoot();
        var game = Option(args, "--game") ?? Path.Combine(root, "src", "Desktop", "bin", "Release", "net10.0", "SummitHaul.dll");
        var bare = Option(args, "--bare") ?? Path.Combine(root, "tools", "BareWindow", "bin", "Release", "net10.0", "BareWindow.dll");
        foreach (var dll in new[] { game, bare })
        {
            if (!File.Exists(dll))
            {
                Console.Error.WriteLine($"startup: {dll} is missing; build it first (dotnet build -c Release src/Desktop tools/BareWindow).");
                return 2;
            }
        }

        var firstStart = Array.IndexOf(args, "--first-start") >= 0;
        var profile = NewDataDirectory();
        double LaunchGame()
        {
            var data = firstStart ? NewDataDirectory() : profile;
            try
            {
                return Launch(game, GameMarker, "--frames", "1", "--data-dir", data, "--window", window);
            }
            finally
            {
                if (firstStart)
                {
                    Directory.Delete(data, recursive: true);
                }
            }
        }

        var gameTimes = new List<double>();
        var bareTimes = new List<double>();
        try
        {
            LaunchGame();
            Launch(bare, BareMarker, window);
            RunRounds(rounds, LaunchGame, () => Launch(bare, BareMarker, window), gameTimes, bareTimes);
        }
        finally
        {
            Directory.Delete(profile, recursive: true);
        }

        var gameMedian = Median(gameTimes);
        var bareMedian = Median(bareTimes);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"bench\":\"startup\",\"window\":\"{window}\",\"rounds\":{rounds},\"firstStart\":{(firstStart ? "true" : "false")},\"gameMedianMs\":{gameMedian:0.0},\"gameMinMs\":{gameTimes.Min():0.0},\"gameMaxMs\":{gameTimes.Max():0.0},\"bareMedianMs\":{bareMedian:0.0},\"bareMinMs\":{bareTimes.Min():0.0},\"bareMaxMs\":{bareTimes.Max():0.0},\"ratio\":{gameMedian / bareMedian:0.000},\"targetRatio\":{Desktop.Headless.BenchTargets.StartupToBareWindowRatio:0.0},\"loadAverage\":\"{LoadAverage()}\"}}"));
        return 0;
    }

    // Milliseconds from starting `dotnet DLL ARGS` to the first output line containing the marker; the process is
    // then left to finish on its own (its exit is not part of the figure).
    private static double Launch(string dll, string marker, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        var seen = new TaskCompletionSource<long>(TaskCreationOptions.RunContinuationsAsynchronously);
        void OnLine(object sender, DataReceivedEventArgs e)
        {
            if (e.Data is { } line && line.Contains(marker, StringComparison.Ordinal))
            {
                seen.TrySetResult(Stopwatch.GetTimestamp());
            }
        }

        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += OnLine;
        process.ErrorDataReceived += OnLine;
        var start = Stopwatch.GetTimestamp();
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.StandardInput.Close();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(dll)} did not finish within a minute.");
        }

        process.WaitForExit();
        if (!seen.Task.IsCompleted)
        {
            throw new InvalidOperationException($"{Path.GetFileName(dll)} exited with {process.ExitCode} without reporting its first frame.");
        }

        return Stopwatch.GetElapsedTime(start, seen.Task.Result).TotalMilliseconds;
    }

    private static void RunRounds(int rounds, Func<double> game, Func<double> bare, List<double> gameTimes, List<double> bareTimes)
    {
        for (var round = 0; round < rounds; round++)
        {
            // Alternate which goes first, so neither always runs right after the other.
            var gameFirst = round % 2 == 1;
            for (var turn = 0; turn < 2; turn++)
            {
                if ((turn == 0) == gameFirst)
                {
                    gameTimes.Add(game());
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"round {round + 1}: game {gameTimes[^1]:0.0} ms"));
                }
                else
                {
                    bareTimes.Add(bare());
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"round {round + 1}: bare window {bareTimes[^1]:0.0} ms"));
                }
            }
        }
    }

    private static string NewDataDirectory()
    {
        var path = Path.Combine(Path.GetTempPath(), "summit-haul-startup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2.0;
    }

    internal static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "SummitHaul.sln")))
            {
                return dir.FullName;
            }
        }

        return Directory.GetCurrentDirectory();
    }

    private static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
