using System.Diagnostics;
using System.Globalization;
using Platform;
using Platform.Hosting;
using Platform.Logging;
using Platform.Services.Preferences;
using Platform.Services.Storage;

namespace Durability;

/// <summary>
/// Starts the writer, kills it with SIGKILL at a random moment, and checks what the next start reads: the file
/// parses, holds one whole state that was written (all values agree), and is no older than the last save the
/// writer reported as completed. The directory is kept from trial to trial, so each start also sweeps what the
/// previous kill left behind and goes on from the state it finds.
/// </summary>
public sealed class Checker
{
    private readonly string _directory;
    private readonly Random _random;
    private readonly TextWriter _log;

    public Checker(string directory, int seed, TextWriter log)
    {
        _directory = directory;
        _random = new Random(seed);
        _log = log;
    }

    public int Trials { get; private set; }

    public int Kills { get; private set; }

    public long CompletedWrites { get; private set; }

    public int Recovered { get; private set; }

    /// <summary>Trials where the file held the last reported state, and where it held one more (saved, killed before reporting).</summary>
    public int LagZero { get; private set; }

    public int AheadOne { get; private set; }

    public int TempFilesLeft { get; private set; }

    public List<string> Failures { get; } = new();

    /// <summary>Recovered state minus the last reported one, smallest and largest over the trials.</summary>
    public int MinLag { get; private set; } = int.MaxValue;

    public int MaxLag { get; private set; } = int.MinValue;

    public void RunTrials(int trials, int maxDelayMs)
    {
        for (var i = 0; i < trials; i++)
        {
            Trial(maxDelayMs);
        }
    }

    private void Trial(int maxDelayMs)
    {
        Trials++;
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (!Environment.ProcessPath!.EndsWith("Durability", StringComparison.Ordinal))
        {
            // Run through the dotnet host: pass our own assembly first.
            start.ArgumentList.Add(typeof(Checker).Assembly.Location);
        }

        start.ArgumentList.Add("--writer");
        start.ArgumentList.Add(_directory);

        using var process = Process.Start(start)!;
        var reported = -1;
        var startedAt = -1;
        var firstSave = new ManualResetEventSlim();
        var lines = new object();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line)
            {
                return;
            }

            lock (lines)
            {
                if (line.StartsWith("saved ", StringComparison.Ordinal))
                {
                    reported = int.Parse(line.AsSpan(6), CultureInfo.InvariantCulture);
                    firstSave.Set();
                }
                else if (line.StartsWith("start ", StringComparison.Ordinal))
                {
                    startedAt = int.Parse(line.AsSpan(6), CultureInfo.InvariantCulture);
                }
            }
        };
        var errors = new List<string>();
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
            {
                lock (errors)
                {
                    errors.Add(line);
                }
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        // A generous guard against a writer that never starts; nothing here measures time.
        if (!firstSave.Wait(TimeSpan.FromSeconds(60)))
        {
            Failures.Add($"trial {Trials}: the writer never reported a save ({string.Join(" | ", errors)})");
            TryKill(process);
            return;
        }

        Thread.Sleep(_random.Next(0, maxDelayMs + 1));
        if (!process.HasExited)
        {
            // Process.Kill sends SIGKILL on Unix: no handler, no flush, no exit code of the writer's choosing.
            process.Kill();
            Kills++;
        }

        process.WaitForExit();
        int last;
        int from;
        lock (lines)
        {
            last = reported;
            from = startedAt;
        }

        CompletedWrites += Math.Max(0, last - from);
        if (Directory.EnumerateFiles(_directory).Any(f => AtomicFile.IsTemporaryOf(Path.GetFileName(f), PreferenceFile.FileName, out _)))
        {
            TempFilesLeft++;
        }

        Check(last);
    }

    private void Check(int lastReported)
    {
        var bytes = File.ReadAllBytes(Path.Combine(_directory, PreferenceFile.FileName));
        if (!PreferenceFileFormat.TryParse(bytes, out var document, out var problem))
        {
            Failures.Add($"trial {Trials}: the file does not parse ({problem})");
            return;
        }

        // The next start, as the game does it: sweeps the temporary file and reads the profile, without a warning.
        int counter;
        using (var host = new GameHost(new EngineOptions { DataDirectory = _directory }))
        {
            var prefs = host.Engine.Preferences;
            counter = prefs.GetInt(Writer.CounterKey, -1);
            var (_, half, name) = Writer.StateOf(counter);
            if (prefs.GetFloat("Half", float.NaN) != half || prefs.GetString("Name", "?") != name)
            {
                Failures.Add($"trial {Trials}: the values read do not belong to one state (counter {counter})");
            }

            foreach (var entry in host.Engine.Log.Entries)
            {
                if (entry.Level != LogLevel.Info)
                {
                    Failures.Add($"trial {Trials}: the next start logged '{entry.Message}'");
                }
            }
        }

        if (document.Values.TryGetValue(Writer.CounterKey, out var stored) && stored.Int != counter)
        {
            Failures.Add($"trial {Trials}: the file holds {stored.Int} but the next start read {counter}");
        }

        var lag = counter - lastReported;
        MinLag = Math.Min(MinLag, lag);
        MaxLag = Math.Max(MaxLag, lag);
        if (lag < 0)
        {
            Failures.Add($"trial {Trials}: the file holds state {counter}, older than the last completed save {lastReported}");
            return;
        }

        if (lag > 1)
        {
            // Only the one save the kill caught between its rename and its report may be ahead of the report.
            Failures.Add($"trial {Trials}: the file holds state {counter}, {lag} ahead of the last completed save {lastReported}");
            return;
        }

        Recovered++;
        if (lag == 0)
        {
            LagZero++;
        }
        else
        {
            AheadOne++;
        }

        _log.WriteLine(string.Create(CultureInfo.InvariantCulture, $"trial {Trials}: killed after save {lastReported}, recovered state {counter}"));
    }

    private static void TryKill(Process process)
    {
        try
        {
            process.Kill();
        }
        catch (InvalidOperationException)
        {
        }
    }

    public string Figures() => string.Create(CultureInfo.InvariantCulture,
        $"durability: {Trials} trials, {Kills} kills (SIGKILL), {CompletedWrites} completed writes, {Recovered} recovered states " +
        $"({LagZero} at the last reported save, {AheadOne} one save ahead of it: saved, then killed before reporting), " +
        $"{TempFilesLeft} kills left a temporary file (swept at the next start), recovered state minus the last reported save " +
        $"{(MinLag == int.MaxValue ? "n/a" : $"{MinLag}..{MaxLag}")} (never below 0), {Failures.Count} failures");
}
