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
/// a <see cref="Stop"/> request, or the game asking to quit (the main menu's quit prompt) saves the profile and
/// exits 0. Frames are paced by sleeping, never by spinning. While the window is away (unfocused or minimised) the
/// game hears of it ("FocusLost": a climb pauses), sounds wait, and only a few frames a second are drawn.
/// </summary>
public sealed class WindowedRunner
{
    /// <summary>Frames a second while the window is away: the level goes on loading, the screen is not left stale.</summary>
    public const int AwayFrameRate = 2;

    /// <summary>While away, the window's events are read this often between frames, so its return is seen at once.</summary>
    private const double AwayNapSeconds = 0.05;

    /// <summary>The smallest window the player can drag it to.</summary>
    public const int MinWidth = 180;

    public const int MinHeight = 320;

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
    private bool _away;
    private WindowState _windowed;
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

    /// <summary>Measures the run's processor time against plain drawing of the same frames; the run ends when it is done.</summary>
    internal CpuComparison? CpuComparison { get; init; }

    /// <summary>Called with the host once it exists, before its first frame (a progress reset, start-up log lines).</summary>
    public Action<GameHost>? AfterStart { get; init; }

    /// <summary>Called with the host after every frame (outside the frame's timing).</summary>
    public Action<GameHost>? AfterFrame { get; init; }

    /// <summary>The window to remember at exit instead of the one open, when it gives one (the editor's widened window is not the player's).</summary>
    public Func<WindowState?>? WindowToRemember { get; init; }

    /// <summary>
    /// Asked when the window's close button is pressed: true lets the window close; false keeps the game running (the
    /// level editor asks about unsaved changes first). Without it the window closes.
    /// </summary>
    public Func<Engine, bool>? ConfirmClose { get; init; }

    /// <summary>Called with the host after the last frame, before it shuts down (tests read the game state here).</summary>
    public Action<GameHost>? BeforeExit { get; init; }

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

    /// <summary>Runs until the window closes or a stop condition is met; returns the exit code.</summary>
    public int Run()
    {
        // No collection until the first frame is drawn (see StartupCollections); whatever way the run ends, the
        // collector is given back.
        StartupCollections.Hold();
        try
        {
            return RunWindow();
        }
        finally
        {
            StartupCollections.Release();
        }
    }

    private int RunWindow()
    {
        var started = Stopwatch.GetTimestamp();
        var screenshotPath = _window.ScreenshotPath is { } sp ? Path.GetFullPath(sp) : null;
        var dataDirectory = _engineOptions.DataDirectory is { } dd ? Path.GetFullPath(dd) : null;
        _screenshots = new ScreenshotRouter(Path.Combine(dataDirectory ?? GameBootstrap.DefaultDataDirectory(), "screenshots"));
        // The pad becomes pointers and keys before anything else sees it, as the keyboard does.
        var devices = new Platform.Input.GamepadControls(_input);
        var input = WrapInput is null ? devices : WrapInput(devices);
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

        // Before anything of the library runs: its messages go to the game's log, from every thread.
        WindowLibraryLog.Install();

        // The game host and the font's atlases are made on threads of their own while the window opens.
        using var startup = new StartupWork(options, _configure, openAudio: !_window.Mute);

        var flags = ConfigFlags.ResizableWindow;
        if (_window.RestoreWindow)
        {
            // Shown once the profile has said where it goes, so it does not appear in one place and jump to another.
            flags |= ConfigFlags.HiddenWindow;
        }

        if (!_window.Bench)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib.SetConfigFlags(flags);
        _screenshots.OpenWindowInside(() => Raylib.InitWindow(_window.Width, _window.Height, "Summit Haul"));
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Summit Haul: the window could not be opened (is there a display?).");
            return 1;
        }

        // Escape belongs to the game (back, or quit on the main menu), not to Raylib.
        Raylib.SetExitKey(KeyboardKey.Null);
        MouseButtonEvents.Install();
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        _windowed = WindowMemory.Current();

        _renderer.Load();
        if (CpuComparison is not null)
        {
            _renderer.KeepListForReplay = true;
            _ui.Replay ??= new UiReplay();
        }

        var host = startup.TakeHost();
        _host = host;
        var engine = host.Engine;
        PlaceWindow(engine);
        WindowLibraryLog.DrainInto(engine.Log);
        if (!MouseButtonEvents.Hooked)
        {
            engine.Log.Info("Mouse clicks are read as button states each frame (" + MouseButtonEvents.Problem + "): a click within one frame can be missed.");
        }

        _input.Attach(engine);
        // The first frame's text from small atlases; the full ones follow once it is drawn.
        var (firstFrameFont, fullFont) = startup.TakeFontAtlases();
        _ui.Load(engine, firstFrameFont, fullFont);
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

                var now = Seconds();
                var real = now - last;
                last = now;
                _lastRealDelta = (float)Math.Min(real, 0.25);
                Statistics?.BeforeFrame();
                var frameStart = Stopwatch.GetTimestamp();
                CpuComparison?.GameFrameStarting();
                host.RunFrame(FixedFrameSeconds ?? real);
                FollowFocus();
                _audio.Update();
                WindowLibraryLog.DrainInto(engine.Log);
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
                if (engine.QuitRequested)
                {
                    engine.Log.Info("Quit from the game: shutting down");
                    break;
                }

                if (host.Frames == 1)
                {
                    engine.Log.Info(string.Create(CultureInfo.InvariantCulture,
                        $"First frame drawn {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms after the window was asked for"));
                    _ui.LoadFullFont();
                    StartupCollections.Release();
                }
                else if (engine.Resources.HasUnbuilt)
                {
                    // The models start-up left unbuilt, one a frame under the splash, so a level's first load finds them ready.
                    engine.Resources.BuildNextUnbuilt();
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

                if (CpuComparison is { } cpu)
                {
                    cpu.GameFrameEnded(() => DrawPlainFrame(engine));
                    if (cpu.Done)
                    {
                        break;
                    }
                }

                Pace(engine, now);
            }

            BeforeExit?.Invoke(host);
        }
        finally
        {
            if (_window.RememberWindow)
            {
                RememberWindow();
            }

            engine.Drawing -= DrawFrame;
            engine.Haptics.PresetPlayed -= _shake.Play;
            // Disposing the host shuts the engine down: the profile, analytics and log are saved.
            host.Dispose();
            _ui.Unload();
            _audio.Close();
            _renderer.Dispose();
            Raylib.CloseWindow();
            WindowLibraryLog.DrainInto(Console.Error);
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
        // Under a UI that covers the screen (the splash) the 3D pass is not drawn: the first frame shows only that.
        _renderer.Draw(engine, width, height, shake, worldHidden: _ui.HidesWorld(engine, width, height));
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

    // The input saw the window's focus in this frame's poll; sounds wait while it is away.
    private void FollowFocus()
    {
        var away = _input.Focus.IsAway;
        if (away != _away)
        {
            _away = away;
            _audio.SetWindowAway(away);
        }
    }

    // Raw stopwatch ticks as seconds: the frame clock of the loop.
    private static double Seconds() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    // Vsync paces the frames when it works; where it does not (virtual displays, a faster monitor than the game's
    // target) the rest of the frame is slept off instead of spun. A window that is away runs a few frames a second.
    private void Pace(Engine engine, double frameStart)
    {
        if (_window.Bench || FixedFrameSeconds is not null)
        {
            return;
        }

        if (_away)
        {
            SleepAway(frameStart);
            return;
        }

        FramePacer.SleepRest(frameStart, 1.0 / FrameRate(engine), Seconds, Stop);
    }

    // The long frame of a window that is away, in short naps: between them the window's events are read (the keys
    // queued so far kept for the next frame first), and the wait ends as soon as the window is back.
    private void SleepAway(double frameStart)
    {
        var end = frameStart + (1.0 / AwayFrameRate);
        while (!Stop.IsCancellationRequested)
        {
            var left = end - Seconds();
            if (left <= 0)
            {
                return;
            }

            FramePacer.SleepRest(Seconds(), Math.Min(left, AwayNapSeconds), Seconds, Stop);
            _input.CollectQueued();
            Raylib.PollInputEvents();
            if (Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized())
            {
                return;
            }
        }
    }

    private static int FrameRate(Engine engine) => engine.Time.TargetFrameRate > 0 ? engine.Time.TargetFrameRate : 60;

    // The plain program's frame for the processor-time comparison: the last frame's draw list and its UI's calls,
    // drawn the straightforward way.
    private void DrawPlainFrame(Engine engine)
    {
        Raylib.BeginDrawing();
        _renderer.ReplayDirect(engine, _drawWidth, _drawHeight);
        _ui.Replay!.DrawPlain();
        Raylib.EndDrawing();
        _ui.Replay.Clear();
    }

    private void ToggleFullscreen()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            // Full screen covers the window; leaving it brings the window back as it was.
            _windowed = WindowMemory.Current();
            var monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(_windowed.Width, _windowed.Height);
            Raylib.SetWindowPosition(_windowed.X, _windowed.Y);
        }
    }

    // The window the profile remembers, if this run restores one, then the full screen the command line or the
    // profile asks for; a hidden window is shown now.
    private void PlaceWindow(Engine engine)
    {
        var fullscreen = _window.Fullscreen | (_window.RestoreWindow && WindowMemory.Restore(engine.Log));
        if (Raylib.IsWindowState(ConfigFlags.HiddenWindow))
        {
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }

        _windowed = WindowMemory.Current();
        if (fullscreen)
        {
            ToggleFullscreen();
        }
    }

    private void RememberWindow()
    {
        if (WindowToRemember?.Invoke() is { } instead)
        {
            WindowMemory.Remember(instead, instead.Fullscreen);
            return;
        }

        var full = Raylib.IsWindowFullscreen();
        WindowMemory.Remember(full ? _windowed : WindowMemory.Current(), full);
    }
}
