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
        // The editor keeps nothing of the player's: without --data-dir it runs on a directory of its own.
        using var editing = options.Edit is not null && !options.DataDirectoryGiven ? new ThrowAwayDirectory("edit") : null;
        var dataDirectory = level?.DataDirectory ?? editing?.Path ?? options.DataDirectory;
        using var start = RunStart.Begin(options, dataDirectory, screenshot: true, env.Error);
        if (start is null)
        {
            return GameCommandLine.UsageError;
        }

        // Runs that end by themselves (a frame count, a screenshot, the benchmark) are scripted: they open the window
        // the command line says and leave the player's remembered one alone.
        var scripted = options.Frames is not null || options.Screenshot is not null || options.Bench;
        var window = new WindowOptions
        {
            // The editor's landscape window is not the game's: it neither takes the remembered place nor replaces it.
            RememberWindow = !scripted && options.Edit is null,
            RestoreWindow = !scripted && options.Edit is null && options.Window is null && !options.Fullscreen,
            Width = options.Window?.Width ?? (options.Edit is null ? WindowOptions.DefaultWidth : Editing.EditorLaunch.DefaultWidth),
            Height = options.Window?.Height ?? (options.Edit is null ? WindowOptions.DefaultHeight : Editing.EditorLaunch.DefaultHeight),
            Fullscreen = options.Fullscreen,
            Bench = options.Bench,
            Frames = options.Frames,
            ScreenshotPath = options.Screenshot,
            ScreenshotFrame = options.ScreenshotFrame,
            Mute = options.Mute,
        };
        var engineOptions = new EngineOptions { Seed = options.Seed, DataDirectory = dataDirectory };
        // Leaving the editor opened with --edit ends the run as closing the window does.
        using var run = CancellationTokenSource.CreateLinkedTokenSource(env.Stop);
        Replay.InputRecorder? recorder = null;
        Autoplay.AttractMode? attract = null;
        var fit = new Editing.EditorWindowFit();
        var runner = new WindowedRunner(window, engineOptions, engine =>
        {
            TextWriterLogSink.Attach(engine.Log, env.Error);
            if (options.Edit is { } path)
            {
                Editing.EditorLaunch.Open(engine, path, run);
            }
        })
        {
            Stop = run.Token,
            ConfirmClose = engine => Content.Editor.EditorSession.Of(engine)?.AllowWindowClose() ?? true,
            // With --autoplay the autoplay player plays throughout, and a recording takes what it gave. Otherwise it
            // demonstrates after a quiet spell on the menu; a recording then takes the player's own input and its
            // replay puts the attract mode back over it, since a demo's end reloads the menu, which no input repeats.
            WrapInput = inner =>
            {
                Platform.Input.IInputSource input = options.Autoplay ? new Autoplay.AutoplayPlayer(inner) : new Editing.EditorWindowInput(inner);
                recorder = start.Recording is { } file ? new Replay.InputRecorder(input, file, options.Record!, fixedFrames: false) : null;
                input = (Platform.Input.IInputSource?)recorder ?? input;
                return options.Autoplay || options.Edit is not null ? input : attract = new Autoplay.AttractMode(input);
            },
            // A screenshot run steps 1/60 s a frame, so the frame it captures shows the same moment every time.
            FixedFrameSeconds = options.Screenshot is not null ? 1.0 / 60.0 : null,
            AfterFrame = host =>
            {
                fit.Follow(host.Engine);
                if (options.Bench)
                {
                    level?.Keep();
                }
            },
            WindowToRemember = () => fit.GameWindow,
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
