using System.Diagnostics;
using Content;
using Desktop.CommandLine;
using Platform;
using Platform.Hosting;
using Platform.Timing;

namespace Desktop.Headless;

/// <summary>
/// Runs the game without a window on simulated time: builds the host, applies the launch options, runs the
/// frames, and shuts the engine down (saving the profile, analytics and log) however the run ends.
/// </summary>
public static class HeadlessSession
{
    /// <param name="notices">Lines to log once the engine exists (flags that cannot act in this run, and why).</param>
    public static int Run(LaunchOptions options, LaunchEnvironment env, IReadOnlyList<string> notices)
    {
        using var level = LevelChoice.For(options);
        using var start = RunStart.Begin(options, level?.DataDirectory ?? options.DataDirectory, screenshot: false, env.Error);
        if (start is null)
        {
            return GameCommandLine.UsageError;
        }

        var input = options.Autoplay ? new Autoplay.AutoplayPlayer() : (Platform.Input.IInputSource)new Platform.Input.NoInput();
        using var recorder = start.Recording is { } recording ? new Replay.InputRecorder(input, recording, options.Record!, fixedFrames: true) : null;
        var engineOptions = new EngineOptions
        {
            Seed = options.Seed,
            // Simulated time keeps runs repeatable; it starts at the real date so the files a run leaves
            // behind (log, analytics) carry sensible times.
            Clock = new SimulatedClock(DateTime.UtcNow),
            DataDirectory = level?.DataDirectory ?? options.DataDirectory,
            Input = (Platform.Input.IInputSource?)recorder ?? input,
            SaveProfileOffThread = true,
        };

        // Before the game exists, so the first level load does not pay for it (no window to hide it behind here).
        Content.Levels.LevelWarmUp.Run(SceneCatalog.DefaultLevelDirectory);
        using var host = GameBootstrap.CreateHost(engineOptions, engine => TextWriterLogSink.Attach(engine.Log, env.Error));
        var log = host.Engine.Log;
        log.Info($"Summit Haul headless: seed {options.Seed}{(options.SeedGiven ? string.Empty : " (drawn; pass --seed to repeat this run)")}");
        foreach (var notice in notices)
        {
            log.Info(notice);
        }

        if (start.Warning is { } warning)
        {
            log.Warning(warning);
        }

        if (options.ResetProgress)
        {
            ProgressReset.Apply(host.Engine);
            log.Info("Progress reset to first-start values (--reset-progress)");
        }

        level?.Apply(host.Engine);

        // Recorded from here: the profile is as this run starts it.
        recorder?.Begin(host.Engine, options.Seed, options.Autoplay);

        var stats = options.Bench ? new FrameStatistics(options.Frames) : null;
        var stopped = RunFrames(host, options.Frames, env.Stop, stats, options.Bench ? level : null);
        log.Info(stopped
            ? $"Stop requested: shutting down after {host.Frames} frames"
            : $"Ran {host.Frames} frames: shutting down");

        recorder?.Finish(host.Frames, Replay.StateDigest.Of(host.Engine));

        // Dispose shuts the engine down: the profile, analytics and log are written out.
        host.Dispose();
        if (stats is not null)
        {
            env.Output.WriteLine(stats.ToJson("headless"));
        }

        return 0;
    }

    /// <summary>Runs <paramref name="frames"/> frames as fast as they go, or, without a count, paced to real time until stopped.</summary>
    /// <returns>True when a stop request ended the run.</returns>
    private static bool RunFrames(GameHost host, int? frames, CancellationToken stop, FrameStatistics? stats, LevelChoice? keep)
    {
        // An endless run is paced so it does not spin a core for nothing; a counted run goes flat out.
        var paced = frames is null;
        var next = Stopwatch.GetTimestamp();
        for (long i = 0; frames is null || i < frames; i++)
        {
            if (stop.IsCancellationRequested)
            {
                return true;
            }

            stats?.BeforeFrame();
            var start = Stopwatch.GetTimestamp();
            host.RunFrames(1);
            var elapsed = Stopwatch.GetTimestamp() - start;
            stats?.AfterFrame(elapsed);
            stats?.AfterFrameOf(host.Engine.Scenes, elapsed);
            keep?.Keep();

            if (paced)
            {
                next += (long)(host.HeadlessFrameSeconds * Stopwatch.Frequency);
                var wait = next - Stopwatch.GetTimestamp();
                if (wait > 0)
                {
                    stop.WaitHandle.WaitOne(TimeSpan.FromSeconds((double)wait / Stopwatch.Frequency));
                }
                else if (-wait > Stopwatch.Frequency)
                {
                    // More than a second behind (a stall): catch up from now instead of racing.
                    next = Stopwatch.GetTimestamp();
                }
            }
        }

        return false;
    }
}
