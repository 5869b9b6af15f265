using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Content;
using Content.Levels;
using Desktop.Audio;
using Desktop.Drawing;
using Desktop.Headless;
using Desktop.Input;
using Desktop.UiDrawing;
using Platform;
using Platform.Hosting;
using Platform.Timing;
using Raylib_cs;

namespace Desktop.Windowing;

/// <summary>
/// The game in a window: the same <see cref="GameHost"/> loop as the headless runs, fed by the real clock (frame
/// durations from a stopwatch, clamped by the engine), drawn in the engine's drawing moment. Closing the window,
/// a <see cref="Stop"/> request, or Escape on the main menu saves the profile and exits 0. While the window is
/// unfocused or minimised the game pauses (time scale 0, audio paused) and resumes where it was.
/// </summary>
public sealed class WindowedRunner
{
    /// <summary>
    /// Asked when Escape is pressed: true quits (the main menu answers true). Until the menu exists nothing
    /// answers, and Escape is left to the game's own "back" handling.
    /// </summary>
    public Func<Engine, bool>? EscapeQuits { get; init; }

    private readonly WindowOptions _window;
    private readonly EngineOptions _engineOptions;
    private readonly Action<Engine>? _configure;
    private readonly SceneRenderer _renderer = new();
    private readonly UiRenderer _ui = new();
    private readonly AudioOutput _audio = new();
    private readonly CameraShake _shake = new();
    private readonly DesktopInput _input = new();
    private GameHost? _host;
    private ScreenshotRouter? _screenshots;
    private readonly FocusPause _pause = new();
    private int _drawWidth = 1;
    private int _drawHeight = 1;
    private float _lastRealDelta;

    public WindowedRunner(WindowOptions window, EngineOptions engineOptions, Action<Engine>? configure = null)
    {
        _window = window;
        _engineOptions = engineOptions;
        _configure = configure;
        Statistics = window.Bench ? new FrameStatistics(window.LastFrame) : null;
        _renderer.KeepListForReplay = window.Bench;
        _ui.Replay = window.Bench ? new UiReplay() : null;
    }

    /// <summary>
    /// Seconds every frame lasts instead of the real duration (a reproducible windowed run); null uses the stopwatch.
    /// </summary>
    public double? FixedFrameSeconds { get; init; }

    /// <summary>The source of the current date; the system clock unless a test passes a simulated one.</summary>
    public IClock? Clock { get; init; }

    /// <summary>Frame-time and allocation figures of the run, kept when the window options ask for the benchmark.</summary>
    public FrameStatistics? Statistics { get; }

    /// <summary>
    /// A stop request from outside (the process's Ctrl+C and SIGTERM handling); ends the run like closing the window.
    /// The runner registers no signal handlers of its own: a second signal while shutting down must reach the
    /// default action and end the process at once.
    /// </summary>
    public CancellationToken Stop { get; init; }

    /// <summary>Called with the host once it exists, before its first frame (a progress reset, start-up log lines).</summary>
    public Action<GameHost>? AfterStart { get; init; }

    /// <summary>Called with the host after every frame (outside the frame's timing).</summary>
    public Action<GameHost>? AfterFrame { get; init; }

    /// <summary>
    /// Asked when the window's close button is pressed: true lets the window close; false keeps the game running (the
    /// level editor asks about unsaved changes first). Without it the window closes.
    /// </summary>
    public Func<Engine, bool>? ConfirmClose { get; init; }

    /// <summary>Called with the host after the last frame, before it shuts down (tests read the game state here).</summary>
    public Action<GameHost>? BeforeExit { get; init; }

    /// <summary>Runs until the window closes or a stop condition is met; returns the exit code.</summary>
    /// <summary>Puts something between the window's input and the engine (the autoplay player).</summary>
    public Func<Platform.Input.IInputSource, Platform.Input.IInputSource>? WrapInput { get; init; }

    public static int Run(WindowOptions window, EngineOptions engineOptions, Action<Engine>? configure = null)
    {
        var runner = new WindowedRunner(window, engineOptions, configure);
        var code = runner.Run();
        if (runner.Statistics is { } statistics)
        {
            Console.WriteLine(statistics.ToJson("window"));
        }

        return code;
    }

    public int Run()
    {
        var started = Stopwatch.GetTimestamp();
        var screenshotPath = _window.ScreenshotPath is { } sp ? Path.GetFullPath(sp) : null;
        var dataDirectory = _engineOptions.DataDirectory is { } dd ? Path.GetFullPath(dd) : null;
        _screenshots = new ScreenshotRouter(Path.Combine(dataDirectory ?? GameBootstrap.DefaultDataDirectory(), "screenshots"));
        var input = WrapInput is null ? (Platform.Input.IInputSource)_input : WrapInput(_input);
        var options = new EngineOptions
        {
            Seed = _engineOptions.Seed,
            Clock = Clock ?? new SystemClock(),
            Input = input,
            DataDirectory = dataDirectory,
            RethrowComponentExceptions = _engineOptions.RethrowComponentExceptions,
            LogToStandardError = _engineOptions.LogToStandardError,
            SaveProfileOffThread = true,
        };

        // The game host and the font's atlases are made on threads of their own while the window opens.
        using var startup = new StartupWork(options, _configure);

        var flags = ConfigFlags.ResizableWindow;
        if (!_window.Bench)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        _screenshots.OpenWindowInside(() => Raylib.InitWindow(_window.Width, _window.Height, "Summit Haul"));
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Summit Haul: the window could not be opened (is there a display?).");
            return 1;
        }

        // Escape belongs to the game (back, or quit on the main menu), not to Raylib.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 320);
        if (_window.Fullscreen)
        {
            ToggleFullscreen();
        }

        _renderer.Load();
        var host = startup.TakeHost();
        _host = host;
        var engine = host.Engine;
        _input.Attach(engine);
        _ui.Load(engine, startup.TakeFontAtlases());
        // World canvases and labels land exactly where the 3D pass drew their point (camera shake included).
        _ui.UseWorldToScreen(WorldToDrawnPixels);
        _audio.ApplyMute(_window.Mute);
        _audio.Open(engine, startup.AudioDeviceTried);
        engine.Haptics.PresetPlayed += _shake.Play;
        engine.Drawing += DrawFrame;

        var exitCode = 0;
        var last = Seconds();
        var lastFrame = _window.LastFrame;
        try
        {
            AfterStart?.Invoke(host);
            while (!Stop.IsCancellationRequested && !(Raylib.WindowShouldClose() && (ConfirmClose?.Invoke(engine) ?? true)))
            {
                if (_input.TakeFullscreenRequest())
                {
                    ToggleFullscreen();
                }

                if (Raylib.IsKeyPressed(KeyboardKey.Escape) && EscapeQuits?.Invoke(engine) == true)
                {
                    break;
                }

                UpdatePause(engine);
                var now = Seconds();
                var real = now - last;
                last = now;
                _lastRealDelta = (float)Math.Min(real, 0.25);
                Statistics?.BeforeFrame();
                var frameStart = Stopwatch.GetTimestamp();
                host.RunFrame(FixedFrameSeconds ?? real);
                _audio.Update();
                var frameTicks = Stopwatch.GetTimestamp() - frameStart;
                if (Statistics is { } stats)
                {
                    stats.AfterFrame(frameTicks);
                    stats.AfterFrameOf(engine.Scenes, frameTicks);
                    // The same draw list once more with plain Raylib calls; its time is kept out of the game's clock.
                    var directStart = Stopwatch.GetTimestamp();
                    Raylib.BeginDrawing();
                    var calls = _renderer.ReplayDirect(engine, _drawWidth, _drawHeight);
                    var uiCalls = _ui.Replay!.DrawPlain();
                    Raylib.EndDrawing();
                    var directTicks = Stopwatch.GetTimestamp() - directStart;
                    _ui.Replay.Clear();
                    stats.DrawnDirect(calls, uiCalls, directTicks);
                    last += directTicks / (double)Stopwatch.Frequency;
                }

                AfterFrame?.Invoke(host);
                if (host.Frames == 1)
                {
                    engine.Log.Info(string.Create(CultureInfo.InvariantCulture,
                        $"First frame drawn {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms after the window was asked for"));
                }

                if (screenshotPath is not null && host.Frames == _window.CaptureFrame && !_captured)
                {
                    Console.Error.WriteLine("Summit Haul: the screenshot could not be saved to " + screenshotPath);
                    exitCode = 1;
                    break;
                }

                if (lastFrame is { } stop && host.Frames >= stop)
                {
                    if (screenshotPath is not null && !_captured)
                    {
                        // --frames ended the run before the frame that was to be captured.
                        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                            $"Summit Haul: the run stopped at frame {host.Frames}, before the screenshot frame {_window.CaptureFrame}."));
                        exitCode = 1;
                    }

                    break;
                }

                Pace(engine, now);
            }

            BeforeExit?.Invoke(host);
        }
        finally
        {
            engine.Drawing -= DrawFrame;
            engine.Haptics.PresetPlayed -= _shake.Play;
            // Disposing the host shuts the engine down: the profile, analytics and log are saved.
            host.Dispose();
            _ui.Unload();
            _audio.Close();
            _renderer.Dispose();
            Raylib.CloseWindow();
        }

        return exitCode;
    }

    private bool _captured;

    // Runs inside the engine's frame, after the after-frame calls: the state drawn is the state of this frame.
    private void DrawFrame()
    {
        var host = _host!;
        var engine = host.Engine;
        if (Raylib.IsWindowMinimized())
        {
            // Nothing to draw, but the window's events (restore, close) must still be read.
            Raylib.PollInputEvents();
            return;
        }

        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        _drawWidth = width;
        _drawHeight = height;
        var shake = engine.Haptics.Enabled ? _shake.Update(_lastRealDelta) : Vector2.Zero;
        if (!engine.Haptics.Enabled)
        {
            _shake.Stop();
        }

        var drawStart = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        _renderer.Draw(engine, width, height, shake);
        _ui.Draw(engine, width, height);

        if (_window.ScreenshotPath is { } path && host.Frames == _window.CaptureFrame)
        {
            _captured = FrameCapture.SaveBackBuffer(Path.GetFullPath(path));
            if (_captured)
            {
                engine.Log.Info("Screenshot saved to " + Path.GetFullPath(path));
            }
        }

        var f12 = _input.TakeScreenshotRequest();
        string? saved = null;
        if (f12)
        {
            saved = _screenshots!.CaptureBeforeEndDrawing();
        }

        Raylib.EndDrawing();
        Statistics?.Drawn(_renderer.DrawCallsLastFrame, _renderer.DrawnLastFrame, _renderer.TrianglesLastFrame, _ui.CallsLastFrame, Stopwatch.GetTimestamp() - drawStart);
        if (f12)
        {
            _screenshots!.AfterEndDrawing();
            if (saved is not null)
            {
                engine.Log.Info("Screenshot saved to " + saved);
            }
            else
            {
                engine.Log.Warning("Screenshot could not be saved into " + _screenshots.Directory);
            }
        }
    }

    // Behind the camera (negative depth) when no camera was drawn this frame, so nothing world-placed is shown.
    private Vector3 WorldToDrawnPixels(Vector3 world) => _renderer.DrewView
        ? ViewMath.ToPixels(world, _renderer.LastView, _renderer.LastProjection, _drawWidth, _drawHeight)
        : new Vector3(0f, 0f, -1f);

    private void UpdatePause(Engine engine)
    {
        if (_pause.Update(engine.Time, Raylib.IsWindowFocused(), Raylib.IsWindowMinimized()))
        {
            _audio.SetPaused(_pause.IsPaused);
        }
    }

    // Vsync paces the frames when it works; where it does not (virtual displays, a faster monitor than the game's
    // target) sleep off the rest of the frame instead of spinning. Minimised windows draw nothing: sleep a frame.
    // Raw stopwatch ticks as seconds: the frame clock of the loop.
    private static double Seconds() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    private void Pace(Engine engine, double frameStart)
    {
        if (_window.Bench || FixedFrameSeconds is not null)
        {
            return;
        }

        if (Raylib.IsWindowMinimized())
        {
            Thread.Sleep(16);
            return;
        }

        var rate = engine.Time.TargetFrameRate > 0 ? engine.Time.TargetFrameRate : 60;
        var remaining = 1.0 / rate - (Seconds() - frameStart);
        if (remaining > 0.002)
        {
            Thread.Sleep(TimeSpan.FromSeconds(remaining - 0.001));
        }
    }

    private void ToggleFullscreen()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            var monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(_window.Width, _window.Height);
        }
    }
}
