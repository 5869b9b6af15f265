using Desktop.CommandLine;
using Desktop.Headless;
using Platform;

namespace Desktop.Windowing;

/// <summary>The command line's hand-over to the window: launch options become the window's and the engine's.</summary>
public static class WindowedLaunch
{
    public static int Run(LaunchOptions options, LaunchEnvironment env)
    {
        // Before anything else: without a display the window library would crash on its first calls.
        if (DisplayProbe.Problem() is { } noDisplay)
        {
            env.Error.WriteLine(DisplayProbe.Line(noDisplay));
            return GameCommandLine.UsageError;
        }

        using var level = LevelChoice.For(options);
        using var start = RunStart.Begin(options, level?.DataDirectory ?? options.DataDirectory, screenshot: true, env.Error);
        if (start is null)
        {
            return GameCommandLine.UsageError;
        }

        // Runs that end by themselves (a frame count, a screenshot, the benchmark) are scripted: they open the window
        // the command line says and leave the player's remembered one alone.
        var scripted = options.Frames is not null || options.Screenshot is not null || options.Bench;
        var window = new WindowOptions
        {
            RememberWindow = !scripted,
            RestoreWindow = !scripted && options.Window is null && !options.Fullscreen,
            Width = options.Window?.Width ?? WindowOptions.DefaultWidth,
            Height = options.Window?.Height ?? WindowOptions.DefaultHeight,
            Fullscreen = options.Fullscreen,
            Bench = options.Bench,
            Frames = options.Frames,
            ScreenshotPath = options.Screenshot,
            ScreenshotFrame = options.ScreenshotFrame,
            Mute = options.Mute,
        };
        var engineOptions = new EngineOptions { Seed = options.Seed, DataDirectory = level?.DataDirectory ?? options.DataDirectory };
        Replay.InputRecorder? recorder = null;
        Autoplay.AttractMode? attract = null;
        var runner = new WindowedRunner(window, engineOptions, engine => TextWriterLogSink.Attach(engine.Log, env.Error))
        {
            Stop = env.Stop,
            // With --autoplay the autoplay player plays throughout, and a recording takes what it gave. Otherwise it
            // demonstrates after a quiet spell on the menu; a recording then takes the player's own input and its
            // replay puts the attract mode back over it, since a demo's end reloads the menu, which no input repeats.
            WrapInput = inner =>
            {
                Platform.Input.IInputSource input = options.Autoplay ? new Autoplay.AutoplayPlayer(inner) : inner;
                recorder = start.Recording is { } file ? new Replay.InputRecorder(input, file, options.Record!, fixedFrames: false) : null;
                input = (Platform.Input.IInputSource?)recorder ?? input;
                return options.Autoplay ? input : attract = new Autoplay.AttractMode(input);
            },
            // A screenshot run steps 1/60 s a frame, so the frame it captures shows the same moment every time.
            FixedFrameSeconds = options.Screenshot is not null ? 1.0 / 60.0 : null,
            AfterFrame = options.Bench && level is not null ? _ => level.Keep() : null,
            AfterStart = host =>
            {
                var log = host.Engine.Log;
                log.Info($"Summit Haul: seed {options.Seed}{(options.SeedGiven ? string.Empty : " (drawn; pass --seed to repeat this run)")}");
                if (start.Warning is { } warning)
                {
                    log.Warning(warning);
                }

                foreach (var notice in GameLauncher.Notices(options, headless: false, windowMissing: false))
                {
                    log.Info(notice);
                }

                if (options.ResetProgress)
                {
                    ProgressReset.Apply(host.Engine);
                    log.Info("Progress reset to first-start values (--reset-progress)");
                }

                level?.Apply(host.Engine);
                recorder?.Begin(host.Engine, options.Seed, options.Autoplay, attract: attract is not null);
            },
            BeforeExit = host =>
            {
                recorder?.Finish(host.Frames, Replay.StateDigest.Of(host.Engine));
            },
        };
        int code;
        try
        {
            code = runner.Run();
        }
        finally
        {
            recorder?.Dispose();
        }

        if (runner.Statistics is { } statistics)
        {
            env.Output.WriteLine(statistics.ToJson("window"));
        }

        return code;
    }}
